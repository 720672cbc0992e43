/*
 * Validates resource paths and scene names by their text alone, without touching the disk; a scene
 * name is a path with just one part.
 */
namespace Kelvaron.Engine.Scenes;

/// <summary>Checks that a resource path stays inside the content folder: relative, '/'-separated, no "." or ".." parts.</summary>
public static class ResourcePath
{
    public static bool IsValid(string? path, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the path is empty";
            return false;
        }
        // The blank check above guarantees that path[0] exists.
        if (path.IndexOfAny(['\\', ':', '\0']) >= 0 || path[0] == '/' || path[0] == '~' || Path.IsPathRooted(path))
        {
            problem = "resource paths are relative to the content folder and use '/'";
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            // Splitting turns a doubled or trailing '/' into an empty part, so "a//b" and "a/"
            // fail; "a/ b" fails for its outer space, while "a/b c" passes.
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length != part.Length)
            {
                problem = "resource paths may not have empty, '.' or '..' parts";
                return false;
            }
        }
        return true;
    }

    public static bool IsValidSceneName(string? name) => IsValid(name, out _) && !name!.Contains('/');
}
