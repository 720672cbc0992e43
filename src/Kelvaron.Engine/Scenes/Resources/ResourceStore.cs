using System.Text;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// Resources by path for one <see cref="SceneRuntime"/>: "Pref/UI/SetPanel" is content/Pref/UI/SetPanel.json.
/// Files are looked for in the content folder, then in its ".generated" folder (built assets). Loaded resources
/// are kept; a missing or refused path yields null and is logged once.
/// </summary>
public sealed class ResourceStore
{
    private const string GeneratedFolder = ".generated";

    private readonly SceneRuntime runtime;
    private readonly Dictionary<(Type, string), object?> assets = [];
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DateTime Written, long Length, JsonTree Tree)> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> building = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    internal ResourceStore(SceneRuntime runtime, string? root)
    {
        this.runtime = runtime;
        Root = root is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content folder, or null when none was found.</summary>
    public string? Root { get; }

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>
    /// A template (<see cref="SceneObject"/>), a component of a template's root, or an asset of a type that
    /// <see cref="ResourceLoaders"/> knows.
    /// </summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(SceneObject)) return LoadTemplate(path);
        if (typeof(Component).IsAssignableFrom(type)) return LoadTemplate(path)?.GetComponent(type);

        var loaders = ResourceLoaders.For(type);
        if (loaders.Count == 0) throw new NotSupportedException($"no resource loader is registered for {type.Name}");
        if (!Check(path)) return null;
        if (assets.TryGetValue((type, path), out var cached)) return cached;

        object? value = null;
        bool found = false;
        foreach (var (extensions, load) in loaders)
        {
            foreach (var extension in extensions)
            {
                var file = FindFile(path, extension);
                if (file is null) continue;
                found = true;
                try
                {
                    value = load(new ResourceFile(path, file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
                {
                    ReportOnce(path, $"resource '{path}' could not be read: {e.Message}");
                }
                break;
            }
            if (found) break;
        }
        if (!found)
        {
            var tried = loaders.SelectMany(l => l.Extensions).Distinct();
            ReportOnce(path, $"resource '{path}' not found (looked for {DisplayPath(path)} with {string.Join(", ", tried)})");
        }
        assets[(type, path)] = value;
        return value;
    }

    /// <summary>The template at <paramref name="path"/>: an inactive object outside every scene that Instantiate copies.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        if (!Check(path)) return null;
        if (templates.TryGetValue(path, out var cached)) return cached;
        if (building.Contains(path))
        {
            ReportOnce(path, $"template '{path}' refers to itself while it is being built");
            return null;
        }
        var file = FindFile(path, ".json");
        if (file is null)
        {
            ReportOnce(path, $"resource '{path}' not found (looked for {DisplayPath(path + ".json")})");
            templates[path] = null;
            return null;
        }
        building.Add(path);
        try
        {
            var tree = ReadJson(file);
            var root = TemplateBuilder.BuildTemplate(runtime, tree, DisplayFile(file), Path.GetFileName(path), out var ctx);
            // Cached before its resource references resolve, so templates may refer to each other.
            templates[path] = root;
            ctx.ResolveResources();
            return root;
        }
        catch (Exception e) when (e is ContentFormatException or IOException or UnauthorizedAccessException)
        {
            ReportOnce(path, e.Message);
            templates[path] = null;
            return null;
        }
        finally
        {
            building.Remove(path);
        }
    }

    /// <summary>Forgets every loaded resource and every logged problem.</summary>
    public void Clear()
    {
        assets.Clear();
        templates.Clear();
        scenes.Clear();
        reported.Clear();
    }

    internal SceneObject? LoadNestedTemplate(string path, out string? problem)
    {
        problem = null;
        if (!ResourcePath.IsValid(path, out var why))
        {
            problem = $"resource path '{path}' refused: {why}";
            return null;
        }
        if (building.Contains(path))
        {
            problem = $"template '{path}' contains itself";
            return null;
        }
        var template = LoadTemplate(path);
        if (template is null) problem = $"template '{path}' is missing or not valid";
        return template;
    }

    internal string? FindFile(string path, string extension)
    {
        if (Root is null) return null;
        foreach (var dir in new[] { Root, Path.Combine(Root, GeneratedFolder) })
        {
            var full = Path.GetFullPath(Path.Combine(dir, path + extension));
            if (!full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    internal string DisplayPath(string relative) => (Root is null ? "content" : Path.GetFileName(Root)) + "/" + relative;

    internal string DisplayFile(string fullPath)
    {
        var parent = Root is null ? null : Path.GetDirectoryName(Root);
        return (parent is null ? fullPath : Path.GetRelativePath(parent, fullPath)).Replace('\\', '/');
    }

    /// <summary>
    /// A scene file's parse tree, kept while the file is unchanged: the main scene is loaded again after every game
    /// over, and parsing it made most of what such a reload allocated.
    /// </summary>
    internal JsonTree ReadScene(string file)
    {
        var info = new FileInfo(file);
        var (written, length) = (info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
        if (scenes.TryGetValue(file, out var kept) && kept.Written == written && kept.Length == length) return kept.Tree;
        var tree = ReadJson(file);
        scenes[file] = (written, length, tree);
        return tree;
    }

    internal JsonTree ReadJson(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return JsonTree.Parse(span, DisplayFile(file));
    }

    private bool Check(string path)
    {
        if (ResourcePath.IsValid(path, out var problem)) return true;
        ReportOnce(path ?? "", $"resource path '{path}' refused: {problem}");
        return false;
    }

    private void ReportOnce(string path, string message)
    {
        if (reported.Add(path)) Log.Error(message);
    }
}
