namespace Kelvaron.Engine.Scenes;

/// <summary>
/// The folder that resource paths are relative to. Unless set, it is found once: walking up from the program's
/// folder, the first "content" folder that sits beside a Kelvaron.slnx (a checkout), else a "content" folder next
/// to the program (an installed build).
/// </summary>
public static class ContentRoot
{
    private const string FolderName = "content";
    private const string SolutionFile = "Kelvaron.slnx";

    private static readonly object Gate = new();
    private static string? path;
    private static bool known;

    public static string? Path
    {
        get
        {
            lock (Gate)
            {
                if (!known)
                {
                    path = Discover(AppContext.BaseDirectory);
                    known = true;
                }
                return path;
            }
        }
        set
        {
            lock (Gate)
            {
                path = value is null ? null : System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(value));
                known = true;
            }
        }
    }

    /// <summary>The content folder for a program that runs from <paramref name="startDirectory"/>, or null.</summary>
    public static string? Discover(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (File.Exists(System.IO.Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(candidate)) return candidate;
        }
        var beside = System.IO.Path.Combine(startDirectory, FolderName);
        return Directory.Exists(beside) ? System.IO.Path.GetFullPath(beside) : null;
    }
}
