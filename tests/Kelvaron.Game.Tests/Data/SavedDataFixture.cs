using Kelvaron.Engine.Platform;
using Kelvaron.Game;

namespace Kelvaron.Game.Tests.Data;

/// <summary>These tests swap the global store, the device language and the saved record, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class SavedDataCollection
{
    public const string Name = "Saved data";
}

/// <summary>
/// Gives a test a file-backed store in a temp folder and a known device language, and puts the previous ones back.
/// </summary>
internal sealed class SavedDataScope : IDisposable
{
    private readonly KeyValueStore _previousStore = Prefs.Store;
    private readonly SystemLanguage _previousLanguage = DeviceLanguage.Current;
    private readonly string? _previousOverride = DeviceLanguage.Override;
    private readonly _gameData? _previousRecord = GameDataManager.IsLoaded ? GameDataManager.gameParam : null;

    public SavedDataScope(SystemLanguage device = SystemLanguage.English)
    {
        Folder = Path.Combine(Path.GetTempPath(), "kelvaron-data-" + Guid.NewGuid().ToString("N"));
        DeviceLanguage.Current = device;
        DeviceLanguage.Override = null;
        Prefs.Store = KeyValueStore.InMemory();
        GameDataManager.Instance.clearData();
        Prefs.Store = KeyValueStore.Open(Folder);
    }

    public string Folder { get; }

    /// <summary>Starts a new run: the record leaves memory and the store is read again from its file.</summary>
    public void Restart()
    {
        Prefs.Store.Save();
        Prefs.Store = KeyValueStore.InMemory();
        GameDataManager.Instance.clearData();
        Prefs.Store = KeyValueStore.Open(Folder);
    }

    public void Dispose()
    {
        Prefs.Store = KeyValueStore.InMemory();
        GameDataManager.Instance.clearData();
        Prefs.Store = _previousStore;
        if (_previousRecord is not null) GameDataManager.gameParam = _previousRecord;
        DeviceLanguage.Current = _previousLanguage;
        DeviceLanguage.Override = _previousOverride;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
