/*
 * Checks what `KeyValueStore.Open` does with a `prefs.json` it cannot use: the file is moved aside
 * under a time-stamped name, one error is logged and the store starts empty. Each test works in
 * its own temporary folder and replaces the static `Log.Sink` while opening, restoring it in
 * `finally`.
 */
using System.Text.RegularExpressions;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Platform;

/// <summary>Swaps the global log sink, so it runs alone.</summary>
[CollectionDefinition(nameof(CorruptPrefsTests), DisableParallelization = true)]
public class CorruptPrefsCollection;

[Collection(nameof(CorruptPrefsTests))]
public class CorruptPrefsTests
{
    /// <summary>
    /// The rows fail at different depths: text that is not complete JSON, a wrong root, missing or
    /// mistyped entries, an unknown type, and values that do not fit their type. For example, 1.5
    /// is not whole and 9999999999 is above the largest int, 2147483647.
    /// </summary>
    public static TheoryData<string> Unusable => new()
    {
        "{\"entries\": {\"a\": {\"type\": \"int\", \"value\": 1}",      // cut off
        "",
        "not json",
        "[1, 2]",
        "{\"other\": {}}",
        "{\"entries\": []}",
        "{\"entries\": {\"a\": 1}}",
        "{\"entries\": {\"a\": {\"type\": \"bool\", \"value\": true}}}",
        "{\"entries\": {\"a\": {\"type\": \"int\", \"value\": 1.5}}}",
        "{\"entries\": {\"a\": {\"type\": \"int\", \"value\": 9999999999}}}",
        "{\"entries\": {\"a\": {\"type\": \"string\", \"value\": 3}}}",
        "{\"entries\": {\"a\": {\"type\": \"float\"}}}",
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_kept_aside_and_the_store_starts_empty(string contents)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), contents);
        var lines = new List<(LogLevel Level, string Text)>();
        var previous = Log.Sink;
        Log.Sink = (level, text) => lines.Add((level, text));
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(dir.Path);
        }
        finally
        {
            Log.Sink = previous;
        }

        Assert.Equal(0, store.Count);
        var error = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, error.Level);

        // Finding a single file shows that the bad one was renamed and not copied, as `prefs.json`
        // itself is gone.
        string aside = Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Matches(new Regex(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), error.Text);

        // The emptied store must remain usable: a new value survives saving and reopening, and the
        // file kept aside is not touched by that.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, KeyValueStore.Open(dir.Path).GetInt("fresh"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first()
    {
        using var dir = new TempFolder();
        var previous = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            File.WriteAllText(dir.File("prefs.json"), "first");
            KeyValueStore.Open(dir.Path);
            // The first `Open` moved its file away, so this writes a new `prefs.json`. The name's
            // stamp counts whole seconds, so both files can ask for the same name.
            File.WriteAllText(dir.File("prefs.json"), "second");
            KeyValueStore.Open(dir.Path);
        }
        finally
        {
            Log.Sink = previous;
        }

        // Sorted because the order of `GetFiles` is not guaranteed.
        var kept = Directory.GetFiles(dir.Path).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }
}
