using System.Reflection;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// Component types by name for content files: every concrete <see cref="Component"/> subclass of the loaded
/// assemblies, found by its simple name or its full name. Assemblies loaded later are scanned on the next miss.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static bool referencesLoaded;

    /// <summary>The component type called <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            var type = Lookup(name, out problem);
            if (type is null && problem is null && ScanNewAssemblies()) type = Lookup(name, out problem);
            if (type is null) problem ??= $"unknown component type '{name}'";
            return type;
        }
    }

    /// <summary>Adds the component types of an assembly that is not loaded in the usual way.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    private static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        if (ByFullName.TryGetValue(name, out var full)) return full;
        if (!BySimpleName.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        problem = $"component type '{name}' is ambiguous: " + string.Join(", ", list.Select(t => t.FullName)) + "; use the full name";
        return null;
    }

    private static bool ScanNewAssemblies()
    {
        if (!referencesLoaded)
        {
            referencesLoaded = true;
            LoadReferences(Assembly.GetEntryAssembly());
        }
        bool any = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            any |= Scan(assembly);
        return any;
    }

    // The game's assembly may not be loaded yet when the first scene is read.
    private static void LoadReferences(Assembly? assembly)
    {
        if (assembly is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        pending.Push(assembly);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name) || !seen.Add(reference.FullName)) continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }
    }

    private static bool Scan(Assembly assembly)
    {
        if (assembly.IsDynamic || IsFramework(assembly.GetName().Name) || !Scanned.Add(assembly)) return false;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        bool any = false;
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            ByFullName[type.FullName!] = type;
            if (!BySimpleName.TryGetValue(type.Name, out var list)) BySimpleName[type.Name] = list = [];
            if (!list.Contains(type)) list.Add(type);
            any = true;
        }
        return any;
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
}
