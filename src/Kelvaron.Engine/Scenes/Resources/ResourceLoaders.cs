using System.Text;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// Which file extensions make which resource type, and how the file becomes the resource. Other assemblies (the
/// backends) register loaders for their own types at start-up; templates (<see cref="SceneObject"/>) are built in.
/// </summary>
public static class ResourceLoaders
{
    private sealed record Loader(Type Type, string[] Extensions, Func<ResourceFile, object?> Load);

    private static readonly object Gate = new();
    private static readonly List<Loader> Loaders = [];

    static ResourceLoaders()
    {
        Register([".txt", ".json"], static f => new TextAsset(f.ResourcePath, ReadText(f.FilePath)));
        Register([".wav", ".ogg"], static f => new AudioClipAsset(f.ResourcePath, f.FilePath));
        Register([".png", ".jpg"], static f => new TextureAsset(f.ResourcePath, f.FilePath));
        Register([".ttf", ".otf"], static f => new FontAsset(f.ResourcePath, f.FilePath));
    }

    /// <summary>Registers (or replaces) the loader of <typeparamref name="T"/>; extensions are tried in the order given.</summary>
    public static void Register<T>(string[] extensions, Func<ResourceFile, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (extensions is null || extensions.Length == 0 || extensions.Any(e => !e.StartsWith('.')))
            throw new ArgumentException("extensions start with a dot, such as \".png\"", nameof(extensions));
        if (typeof(T) == typeof(SceneObject)) throw new ArgumentException("templates are built in");
        lock (Gate)
        {
            Loaders.RemoveAll(l => l.Type == typeof(T));
            Loaders.Add(new Loader(typeof(T), extensions.ToArray(), f => load(f)));
        }
    }

    /// <summary>True when resources of this type can be loaded.</summary>
    public static bool Handles(Type type)
    {
        lock (Gate) return Find(type) is not null;
    }

    internal static bool IsResource(object value)
    {
        var type = value.GetType();
        lock (Gate)
            foreach (var l in Loaders)
                if (l.Type == type) return true;
        return false;
    }

    /// <summary>The loaders for a type: its own, or else those of every type derived from it (Load&lt;FileAsset&gt; finds any file asset).</summary>
    internal static List<(string[] Extensions, Func<ResourceFile, object?> Load)> For(Type type)
    {
        var found = new List<(string[], Func<ResourceFile, object?>)>();
        lock (Gate)
        {
            foreach (var l in Loaders)
                if (l.Type == type) found.Add((l.Extensions, l.Load));
            if (found.Count == 0)
                foreach (var l in Loaders)
                    if (type.IsAssignableFrom(l.Type)) found.Add((l.Extensions, l.Load));
        }
        return found;
    }

    private static Loader? Find(Type type)
    {
        foreach (var l in Loaders)
            if (type.IsAssignableFrom(l.Type)) return l;
        return null;
    }

    private static string ReadText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);
    }
}
