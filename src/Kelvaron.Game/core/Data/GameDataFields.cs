using System.Reflection;

namespace Kelvaron.Game;

/// <summary>The fields of <see cref="_gameData"/> in declaration order, each stored under its own name.</summary>
internal static class GameDataFields
{
    // Metadata tokens of a type's fields follow their declaration order.
    public static readonly FieldInfo[] Ordered = typeof(_gameData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    private static readonly Dictionary<string, FieldInfo> ByName = Ordered.ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static FieldInfo? Find(string? name) =>
        name is not null && ByName.TryGetValue(name, out FieldInfo? field) ? field : null;
}
