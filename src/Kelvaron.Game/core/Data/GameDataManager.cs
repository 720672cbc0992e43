using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>Owns the saved record and moves it between memory and the key-value store.</summary>
public sealed class GameDataManager
{
    private static GameDataManager? _instance;
    private static _gameData? _gameParam;

    private GameDataManager()
    {
    }

    public static GameDataManager Instance => _instance ??= new GameDataManager();

    /// <summary>The record in memory. Reading it before the first load or after a clear is a programming error.</summary>
    public static _gameData gameParam
    {
        get => _gameParam ?? throw new InvalidOperationException("the saved data is not loaded; call loadData() first");
        set => _gameParam = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while a record is in memory.</summary>
    public static bool IsLoaded => _gameParam is not null;

    /// <summary>Builds the record from the store unless one is already in memory.</summary>
    public void loadData()
    {
        if (_gameParam is not null) return;

        var data = new _gameData();
        foreach (var field in GameDataFields.Ordered)
        {
            string key = field.Name;
            if (!Prefs.HasKey(key)) continue;
            object current = field.GetValue(data)!;
            object stored = current switch
            {
                bool b => Prefs.GetInt(key, b ? 1 : 0) != 0,
                int i => Prefs.GetInt(key, i),
                float f => Prefs.GetFloat(key, f),
                string s => Prefs.GetString(key, s),
                _ => throw new InvalidOperationException($"saved field {key} has an unsupported type"),
            };
            field.SetValue(data, stored);
        }
        data.language = MUtils.getSysLanguage();
        _gameParam = data;
    }

    /// <summary>Puts every field of the record into the store; the store reaches the disk at the end of the frame.</summary>
    public void writeData()
    {
        if (_gameParam is not { } data)
        {
            Log.Warning("saved data: nothing to write, the record is not loaded");
            return;
        }

        foreach (var field in GameDataFields.Ordered)
        {
            string key = field.Name;
            switch (field.GetValue(data))
            {
                case bool b:
                    Prefs.SetInt(key, b ? 1 : 0);
                    break;
                case int i:
                    Prefs.SetInt(key, i);
                    break;
                case float f:
                    Prefs.SetFloat(key, f);
                    break;
                case string s:
                    Prefs.SetString(key, s);
                    break;
                default:
                    // A string field set to null: keep the stored value rather than fail the whole write.
                    break;
            }
        }
    }

    /// <summary>Deletes every key of the store, not only the record's, and drops the record.</summary>
    public void clearData()
    {
        Prefs.DeleteAll();
        _gameParam = null;
    }

    /// <summary>The current value of the named field, or null when there is no record or no such field.</summary>
    public object? GetValue(string propertyName) => _gameParam?.GetValue(propertyName);
}
