namespace Kelvaron.Engine.Scenes;

/// <summary>A scene or template file that cannot be read: the message names the file, the line and the JSON path.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string file, int line, string jsonPath, string problem)
        : base($"{file}:{line}: {problem} (at {jsonPath})")
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string JsonPath { get; }
    public string Problem { get; }

    internal static ContentFormatException At(string file, JsonTree node, string problem) =>
        new(file, node.Line, node.Path, problem);
}
