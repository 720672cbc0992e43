namespace Kelvaron.Engine.Platform;

/// <summary>
/// A persistent map of keys to integers, floats and strings. Changes stay in memory and mark the store dirty;
/// <see cref="FlushIfDirty"/> (end of a frame, quit) or <see cref="Save"/> writes them to the file.
/// Main thread only.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, PrefValue> _entries;
    private bool _lastSaveFailed;

    private KeyValueStore(string? filePath, Dictionary<string, PrefValue> entries)
    {
        FilePath = filePath;
        _entries = entries;
    }

    /// <summary>The backing file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when the contents changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Called with the temporary file's path after it is on disk and before it replaces the old file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Opens (or starts) the store in <c>prefs.json</c> of the given folder, creating the folder when missing.</summary>
    public static KeyValueStore Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        return new KeyValueStore(path, PrefsFile.Load(path));
    }

    /// <summary>A store without a file: everything is forgotten when the process ends.</summary>
    public static KeyValueStore InMemory() => new(null, new Dictionary<string, PrefValue>(StringComparer.Ordinal));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out PrefValue v) ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        TryGet(key, PrefKind.Float, out PrefValue v) ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out PrefValue v) ? v.StringValue! : defaultValue;

    /// <summary>The kind stored under the key, or null when the key is absent.</summary>
    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out PrefValue v) ? v.Kind : null;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store now. Returns false (and stays dirty, so a later flush retries) when the file cannot be written.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        try
        {
            PrefsFile.Write(FilePath, _entries, BeforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk would otherwise log every frame.
            if (!_lastSaveFailed) Log.Error($"prefs: could not save {FilePath} ({e.Message}); will retry");
            _lastSaveFailed = true;
            return false;
        }

        if (_lastSaveFailed) Log.Info($"prefs: saved {FilePath} again");
        _lastSaveFailed = false;
        IsDirty = false;
        return true;
    }

    /// <summary>Writes the store when something changed since the last write; true when nothing is left unsaved.</summary>
    public bool FlushIfDirty() => !IsDirty || Save();

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out PrefValue old) && old.Equals(value)) return;
        _entries[key] = value;
        IsDirty = true;
    }
}
