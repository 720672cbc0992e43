/*
 * Covers a typed key-value store that keeps ints, floats and strings in memory and writes them to
 * prefs.json in a given folder. Setters and deletes change only the in-memory state and mark it
 * dirty; Save or FlushIfDirty carries it to disk. The tests therefore save first and then check
 * the result through a second store opened on the same folder, or by parsing the JSON directly. A
 * failed save must keep both the old file and the dirty mark, so that a later flush can try again.
 */
using System.Text.Json;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Platform;

public class KeyValueStoreTests
{
    [Fact]
    public void Values_of_all_three_kinds_survive_a_reopen()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path);
        store.SetInt("level", -42);
        store.SetInt("max", int.MaxValue);
        // 0.1 has no exact binary form, so the exact comparison after the reopen holds only if the
        // file keeps enough digits to restore the same float.
        store.SetFloat("time", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these two need an encoding of
        // their own to come back.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("lang", "再次 \"quoted\" \n line");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal(-42, reopened.GetInt("level"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("time"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("再次 \"quoted\" \n line", reopened.GetString("lang"));
        // The fallback differs from the stored value, so a lost key would show up as "default" and
        // not pass for an empty string.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(7, reopened.Count);
    }

    [Fact]
    public void The_file_maps_each_key_to_its_type_and_value()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path);
        store.SetInt("a", 3);
        store.SetFloat("b", 1.5f);
        store.SetString("c", "x");
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(3, entries.EnumerateObject().Count());
        Assert.Equal("int", entries.GetProperty("a").GetProperty("type").GetString());
        Assert.Equal(3, entries.GetProperty("a").GetProperty("value").GetInt32());
        Assert.Equal("float", entries.GetProperty("b").GetProperty("type").GetString());
        // 1.5 is exact in binary, so the stored float can be compared as a double without a
        // tolerance.
        Assert.Equal(1.5, entries.GetProperty("b").GetProperty("value").GetDouble());
        Assert.Equal("string", entries.GetProperty("c").GetProperty("type").GetString());
        Assert.Equal("x", entries.GetProperty("c").GetProperty("value").GetString());
        // The save goes through a temporary file, and a leftover one would make this list longer.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_fault_before_the_rename_leaves_the_previous_file_whole()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path);
        store.SetInt("coins", 10);
        store.SetString("name", "old");
        store.Save();

        store.SetInt("coins", 99);
        store.SetString("name", "new");
        string? temporary = null;
        // The hook runs once the new content is in the temporary file but before that file takes
        // the place of prefs.json. Throwing here imitates a crash at that point.
        store.BeforeReplace = path =>
        {
            temporary = path;
            Assert.Contains("\"new\"", File.ReadAllText(path));
            throw new IOException("injected crash");
        };
        // Save turns the IOException into a false result and stays dirty, which is what makes the
        // retry below possible.
        Assert.False(store.Save());
        Assert.True(store.IsDirty);

        var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("old", reopened.GetString("name"));
        Assert.False(File.Exists(temporary));

        store.BeforeReplace = null;
        // With the hook gone, the flush writes the pending 99 without any setter being called
        // again, because the failed save kept the changes and the flag.
        Assert.True(store.FlushIfDirty());
        Assert.Equal(99, KeyValueStore.Open(dir.Path).GetInt("coins"));
    }

    [Fact]
    public void Dirty_flag_follows_real_changes_only()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path);
        Assert.False(store.IsDirty);
        // True means that nothing is left unsaved, not that a file was written: a clean store
        // succeeds without creating prefs.json.
        Assert.True(store.FlushIfDirty());
        Assert.False(File.Exists(dir.File("prefs.json")));

        store.SetFloat("f", float.NaN);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);

        // NaN == NaN is false, so a plain comparison in the setter would see a change here and
        // mark the store dirty on every repeat.
        store.SetFloat("f", float.NaN);
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.SetInt("f", 0);   // same key, other kind
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Getters_return_the_default_for_a_missing_key_or_another_kind()
    {
        var store = KeyValueStore.InMemory();
        store.SetString("s", "7");
        store.SetInt("i", 7);
        // Kinds are not converted: the string "7" does not read as an int, and the int 7 does not
        // widen to a float. Each getter falls back to its default instead.
        Assert.Equal(5, store.GetInt("s", 5));
        Assert.Equal(2.5f, store.GetFloat("i", 2.5f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(PrefKind.Int, store.KindOf("i"));
        Assert.Null(store.KindOf("absent"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();
        Assert.False(KeyValueStore.Open(dir.Path).HasKey("a"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // Clearing has to count as a change. Without the save that follows, the file would still
        // hold b and c, and a reopen would bring them back.
        Assert.True(store.IsDirty);
        store.Save();
        var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal(0, reopened.Count);
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void Open_creates_a_missing_folder()
    {
        using var dir = new TempFolder();
        // Both a and b are missing, so the folder has to be created along with its parent.
        string nested = Path.Combine(dir.Path, "a", "b");
        var store = KeyValueStore.Open(nested);
        store.SetInt("x", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
    }
}
