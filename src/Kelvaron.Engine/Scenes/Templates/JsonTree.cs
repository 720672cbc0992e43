/*
 * Turns JSON text into a tree whose nodes keep what error messages need. Parse first records where
 * each line begins, then ReadValue walks one forward-only reader recursively and turns its byte
 * offsets into line numbers through LineOf. Each child's path is extended from its parent's on the
 * way down. Syntax errors and duplicate members surface as ContentFormatException. Number text is
 * kept as written and converted only when GetDouble is called.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaron.Engine.Scenes;

internal enum JsonKind
{
    Null,
    True,
    False,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// A JSON value that remembers the line it starts on and its path from the document root, so that content
/// errors can point at the exact place. System.Text.Json's own document keeps neither.
/// </summary>
internal sealed class JsonTree
{
    /// <summary>
    /// Shared by every node without items or members, so neither list may ever be added to.
    /// </summary>
    private static readonly List<JsonTree> NoItems = [];
    private static readonly List<KeyValuePair<string, JsonTree>> NoMembers = [];

    public JsonKind Kind { get; private init; }
    public int Line { get; private init; }
    public string Path { get; private init; } = "$";
    /// <summary>
    /// The unescaped value of a string or the literal digits of a number; null for all other kinds.
    /// </summary>
    public string? Text { get; private init; }
    public List<JsonTree> Items { get; private init; } = NoItems;
    public List<KeyValuePair<string, JsonTree>> Members { get; private init; } = NoMembers;

    public bool IsNumber => Kind == JsonKind.Number;

    /// <summary>
    /// Gives null for an absent member and for a node that is not an object. A member written as
    /// null gives a node of kind Null instead, so callers can tell the two apart.
    /// </summary>
    public JsonTree? this[string name]
    {
        get
        {
            foreach (var m in Members)
                if (m.Key == name) return m.Value;
            return null;
        }
    }

    public string KindName => Kind switch
    {
        JsonKind.True or JsonKind.False => "a boolean",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        JsonKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Call only when IsNumber holds, since Text is null on most other kinds. The invariant culture
    /// keeps '.' as the decimal point on every machine.
    /// </summary>
    public double GetDouble() => double.Parse(Text!, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Parses UTF-8 JSON (comments and trailing commas allowed). Syntax errors name the file and line.</summary>
    public static JsonTree Parse(ReadOnlySpan<byte> utf8, string file)
    {
        var lineStarts = LineStarts(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read())
                throw new ContentFormatException(file, 1, "$", "the file is empty");
            var root = ReadValue(ref reader, lineStarts, "$", file);
            // The extra Read makes the reader look past the root value, so input such as "[] []"
            // is rejected.
            if (reader.Read())
                throw new ContentFormatException(file, LineOf(lineStarts, reader.TokenStartIndex), "$", "unexpected content after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            throw new ContentFormatException(file, (int)(e.LineNumber ?? 0) + 1, e.Path ?? "$", "malformed JSON: " + FirstSentence(e.Message));
        }
    }

    public static JsonTree Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    private static JsonTree ReadValue(ref Utf8JsonReader reader, List<long> lineStarts, string path, string file)
    {
        // Taken before descending, because the reader will have moved to the closing token by the
        // time the node is created.
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, JsonTree>>();
                // ReadValue leaves the reader on the last token of a value, so each Read here
                // lands on the next member name or the closing brace. Truncated input throws
                // rather than ending the loop.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString()!;
                    int nameLine = LineOf(lineStarts, reader.TokenStartIndex);
                    string childPath = path + "." + name;
                    // Without this check the indexer would silently return the first of two equal
                    // names.
                    foreach (var m in members)
                        if (m.Key == name)
                            throw new ContentFormatException(file, nameLine, childPath, $"duplicate member '{name}'");
                    reader.Read();
                    members.Add(new(name, ReadValue(ref reader, lineStarts, childPath, file)));
                }
                return new JsonTree { Kind = JsonKind.Object, Line = line, Path = path, Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonTree>();
                // The path is built before Add, so items.Count is the new element's own index: the
                // first gets "[0]".
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, lineStarts, $"{path}[{items.Count}]", file));
                return new JsonTree { Kind = JsonKind.Array, Line = line, Path = path, Items = items };
            }
            case JsonTokenType.String:
                return new JsonTree { Kind = JsonKind.String, Line = line, Path = path, Text = reader.GetString() };
            case JsonTokenType.Number:
                return new JsonTree { Kind = JsonKind.Number, Line = line, Path = path, Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonTree { Kind = JsonKind.True, Line = line, Path = path };
            case JsonTokenType.False:
                return new JsonTree { Kind = JsonKind.False, Line = line, Path = path };
            default:
                return new JsonTree { Kind = JsonKind.Null, Line = line, Path = path };
        }
    }

    /// <summary>
    /// Holds the byte offset of each line's first byte. The leading 0 guarantees that every offset
    /// has a line start at or before it.
    /// </summary>
    private static List<long> LineStarts(ReadOnlySpan<byte> utf8)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> lineStarts, long offset)
    {
        int i = lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}
