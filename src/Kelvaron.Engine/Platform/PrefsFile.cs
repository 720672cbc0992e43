/*
 * Moves a KeyValueStore's entries between memory and disk as JSON. KeyValueStore.Open calls Load,
 * which reads the bytes, hands them to Parse and TryReadEntry, and falls back to an empty map when
 * they cannot be used. KeyValueStore.Save calls Write, which lets WriteDocument produce the text
 * and then swaps the new file in. The class holds no state of its own, so WriteDocument and
 * TryReadEntry must agree on the member names, type words and non-finite spellings. Load logs I/O
 * failures and carries on, while Write passes them to its caller, which decides about retrying.
 */
using System.Globalization;
using System.Text.Json;

namespace Kelvaron.Engine.Platform;

/// <summary>Reading and atomically replacing the store's JSON file.</summary>
internal static class PrefsFile
{
    /// <summary>
    /// These three names are the on-disk format, shared by the writing and the reading side. One
    /// entry looks like {"entries":{"coins":{"type":"int","value":5}}}. After a renaming, existing
    /// files would fail Parse and be set aside.
    /// </summary>
    private const string EntriesMember = "entries";
    private const string TypeMember = "type";
    private const string ValueMember = "value";

    /// <summary>
    /// Reads the file. A missing file is an empty store; a file that does not parse or has the wrong shape is
    /// moved aside as <c>NAME.corrupt-TIME</c> and also yields an empty store.
    /// </summary>
    public static Dictionary<string, PrefValue> Load(string path)
    {
        // Ordinal keys match those of KeyValueStore.InMemory, so "Coins" and "coins" are separate
        // entries in both kinds of store.
        var entries = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return entries;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that could not be read is not known to be corrupt, so it stays under its own
            // name.
            Log.Error($"prefs: could not read {path} ({e.Message}); starting with an empty store");
            return entries;
        }

        string? problem = Parse(bytes, entries);
        if (problem is null) return entries;

        // Parse adds entries as it goes, so those ahead of the malformed one are already in the
        // map and must be dropped.
        entries.Clear();
        string kept;
        try
        {
            kept = "kept it as " + Path.GetFileName(SetAside(path, DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failing to move the file is only reported, so a bad file does not keep the store
            // from opening.
            kept = $"could not move it aside ({e.Message})";
        }
        Log.Error($"prefs: {path} is unreadable ({problem}); {kept}; starting with an empty store");
        return entries;
    }

    /// <summary>
    /// Writes all entries to a temporary file beside <paramref name="path"/>, forces it to disk and renames it over
    /// the old file, so a crash at any point leaves either the old or the new contents.
    /// </summary>
    public static void Write(string path, IReadOnlyDictionary<string, PrefValue> entries, Action<string>? beforeReplace)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // Being in the same folder keeps the rename within one volume, where it can replace the
        // file without copying its contents.
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer has to be disposed before the flush below, because it buffers JSON
                // that only then reaches the stream. The stream in turn has to be closed before
                // the move, since FileShare.None would block the rename on Windows.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteDocument(writer, entries);
                }
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // The old file is still in place when an earlier step failed. The exception goes on to
            // KeyValueStore.Save, which keeps the store dirty.
            TryDelete(temporary);
            throw;
        }
    }

    private static void WriteDocument(Utf8JsonWriter writer, IReadOnlyDictionary<string, PrefValue> entries)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(EntriesMember);
        // Dictionary order is unspecified; sorting makes equal contents give equal text.
        foreach (string key in entries.Keys.Order(StringComparer.Ordinal))
        {
            PrefValue value = entries[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    writer.WriteString(TypeMember, "int");
                    writer.WriteNumber(ValueMember, value.IntValue);
                    break;
                case PrefKind.Float:
                    writer.WriteString(TypeMember, "float");
                    // JSON has no number for NaN or the infinities and WriteNumber throws on them,
                    // so they are written as the strings "NaN", "Infinity" and "-Infinity", which
                    // TryParseNonFinite reads back.
                    if (float.IsFinite(value.FloatValue)) writer.WriteNumber(ValueMember, value.FloatValue);
                    else writer.WriteString(ValueMember, value.FloatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(TypeMember, "string");
                    writer.WriteString(ValueMember, value.StringValue);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>Fills <paramref name="entries"/>; returns null when the file is sound, else what is wrong with it.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, PrefValue> entries)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return e.Message;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            // TryGetProperty throws on anything but an object, so the kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty(EntriesMember, out JsonElement list) || list.ValueKind != JsonValueKind.Object)
                return $"no \"{EntriesMember}\" object";

            foreach (JsonProperty entry in list.EnumerateObject())
            {
                // One bad entry rejects the whole file, and entries read before it stay in the map
                // for the caller to clear.
                if (!TryReadEntry(entry.Value, out PrefValue value)) return $"entry \"{entry.Name}\" is malformed";
                // Assigning through the indexer lets the last of two equal names win, where Add
                // would throw.
                entries[entry.Name] = value;
            }
        }
        return null;
    }

    private static bool TryReadEntry(JsonElement entry, out PrefValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(TypeMember, out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty(ValueMember, out JsonElement raw))
            return false;

        // The type word and the JSON kind must both fit. An "int" of 1.5 or 3000000000 fails
        // TryGetInt32, matches no later case and ends in default as malformed; an unknown type
        // word ends there too.
        switch (type.GetString())
        {
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f):
                value = PrefValue.Of(f);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.String && TryParseNonFinite(raw.GetString(), out float g):
                value = PrefValue.Of(g);
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(raw.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        // Accepts just the three spellings that WriteDocument emits. Other text, such as "1.5",
        // gives 0 and false, so a finite float in quotes counts as malformed.
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// Renames the file without overwriting an earlier one set aside in the same second. If the
    /// name is taken it tries the suffixes -1 to -99, 100 names in all, and then lets the exception
    /// out.
    /// </summary>
    private static string SetAside(string path, DateTime utcNow)
    {
        string stem = path + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 100)
            {
                target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Runs while another exception is being handled, so its own I/O failures are swallowed to keep
    /// them from replacing the first one. A leftover temporary file is overwritten by the next
    /// Write, which opens it with FileMode.Create.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
