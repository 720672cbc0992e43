using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>How a query or job means to use a component. Access is advisory; queries match the same either way.</summary>
public enum AccessMode
{
    ReadWrite,
    ReadOnly,
}

/// <summary>
/// A component type as used by archetypes and queries. Any struct is a data component (an empty struct is a tag);
/// any class is a managed component. No registration is needed.
/// </summary>
public readonly record struct ComponentType(int TypeIndex, AccessMode AccessModeType)
{
    public static ComponentType ReadWrite<T>() => new(TypeManager.GetTypeIndex<T>(), AccessMode.ReadWrite);

    public static ComponentType ReadOnly<T>() => new(TypeManager.GetTypeIndex<T>(), AccessMode.ReadOnly);

    public static ComponentType Of<T>() => ReadWrite<T>();

    public static ComponentType ReadWrite(Type type) => new(TypeManager.GetTypeIndex(type), AccessMode.ReadWrite);

    public static ComponentType ReadOnly(Type type) => new(TypeManager.GetTypeIndex(type), AccessMode.ReadOnly);

    public Type GetManagedType() => TypeManager.GetInfo(TypeIndex).Type;

    public bool IsZeroSized => TypeManager.GetInfo(TypeIndex).IsZeroSized;

    public bool IsManagedComponent => TypeManager.GetInfo(TypeIndex).IsManaged;

    public static implicit operator ComponentType(Type type) => ReadWrite(type);

    public bool Equals(ComponentType other) => TypeIndex == other.TypeIndex;

    public override int GetHashCode() => TypeIndex;

    public override string ToString() => TypeManager.GetInfo(TypeIndex).Type.Name;
}

/// <summary>What the platform knows about one component type; indices are handed out on first use, from 1.</summary>
public sealed class ComponentTypeInfo
{
    internal ComponentTypeInfo(int index, Type type)
    {
        TypeIndex = index;
        Type = type;
        IsManaged = !type.IsValueType;
        IsZeroSized = type.IsValueType
            && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length == 0;
    }

    public int TypeIndex { get; }

    public Type Type { get; }

    public bool IsManaged { get; }

    /// <summary>An empty struct: the pool keeps no values for it.</summary>
    public bool IsZeroSized { get; }
}

/// <summary>The process-wide table of component types.</summary>
public static class TypeManager
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, int> Indices = [];
    private static ComponentTypeInfo[] infos = new ComponentTypeInfo[64];
    private static int count = 1;

    public static int GetTypeIndex<T>() => TypeIndexOf<T>.Value;

    public static int GetTypeIndex(Type type)
    {
        lock (Gate)
        {
            if (Indices.TryGetValue(type, out var index))
            {
                return index;
            }

            if (type.IsPointer || type.IsByRef || type.IsGenericTypeDefinition || type.IsAbstract && type.IsSealed)
            {
                throw new ArgumentException($"{type} cannot be a component.", nameof(type));
            }

            index = count++;
            if (index >= infos.Length)
            {
                Array.Resize(ref infos, infos.Length * 2);
            }

            infos[index] = new ComponentTypeInfo(index, type);
            Indices.Add(type, index);
            return index;
        }
    }

    public static ComponentTypeInfo GetInfo(int typeIndex) => Volatile.Read(ref infos)[typeIndex];

    internal static int Count => Volatile.Read(ref count);

    private static class TypeIndexOf<T>
    {
        public static readonly int Value = GetTypeIndex(typeof(T));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsZeroSized<T>() => ZeroSized<T>.Value;

    private static class ZeroSized<T>
    {
        public static readonly bool Value = GetInfo(GetTypeIndex<T>()).IsZeroSized;
    }
}

/// <summary>A fixed set of component types that entities can be created with.</summary>
public readonly struct EntityArchetype : IEquatable<EntityArchetype>
{
    private readonly ComponentType[]? types;

    internal EntityArchetype(ComponentType[] types) => this.types = types;

    public bool Valid => types is not null;

    public ReadOnlySpan<ComponentType> Types => types;

    internal ComponentType[] TypeArray => types ?? throw new InvalidOperationException("The archetype was not created by an EntityManager.");

    public bool Equals(EntityArchetype other) => Types.SequenceEqual(other.Types);

    public override bool Equals(object? obj) => obj is EntityArchetype other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var t in Types)
        {
            hash.Add(t.TypeIndex);
        }

        return hash.ToHashCode();
    }

    public static bool operator ==(EntityArchetype left, EntityArchetype right) => left.Equals(right);

    public static bool operator !=(EntityArchetype left, EntityArchetype right) => !left.Equals(right);
}
