using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// Copies an object tree with its components for Instantiate. A component's public fields and public get-and-set
/// properties (what content can set) are copied; its other state is what its constructor makes. References to
/// objects and components inside the copied tree are pointed at their copies, references outside it and resources
/// are shared, and arrays, lists and plain data objects are copied so that no two instances share them.
/// Delegates and framework collections other than lists are not copied.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> NeedsDeepCopy = new();

    // Kept from copy to copy (levels stream in as copies of large templates); a copy made while one is under way
    // (a constructor that instantiates) gets its own.
    [ThreadStatic] private static Dictionary<object, object>? spareMap;

    public static SceneObject Copy(SceneObject original, bool asTemplate)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' has been destroyed");
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        var pairs = ScratchList<(Component From, Component To)>.Rent();
        try
        {
            var copy = CopyTree(original, asTemplate, map, pairs);
            foreach (var (from, to) in pairs) CopyMembers(from, to, map);
            return copy;
        }
        finally
        {
            map.Clear();
            spareMap = map;
            ScratchList<(Component From, Component To)>.Return(pairs);
        }
    }

    private static SceneObject CopyTree(SceneObject source, bool asTemplate, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.runtime, source.Name, source.Transform is RectTransform, asTemplate);
        copy.SetActiveSelfDetached(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (source.Transform is RectTransform rect) ((RectTransform)copy.Transform).CopyRectFrom(rect);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (component is Behaviour b) ((Behaviour)clone).SetEnabledSilently(b.Enabled);
            copy.AttachComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            copy.Transform.AttachChildRaw(CopyTree(child, asTemplate, map, pairs).Transform);
        }
        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in FieldReader.PublicMembers(from.GetType()))
        {
            if (typeof(Delegate).IsAssignableFrom(member.Type)) continue;
            if (TryCopyValue(member.Get(from), map, out var copied)) member.Set(to, copied);
        }
    }

    // Plain data is copied whole, private fields included; skipped fields keep what the constructor gave the copy.
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsByType.GetOrAdd(from.GetType(), FindFields))
        {
            var value = field.GetValue(from);
            if (TryCopyValue(value, map, out var copied)) field.SetValue(to, copied);
        }
    }

    private static bool TryCopyValue(object? value, Dictionary<object, object> map, out object? copy)
    {
        copy = value;
        switch (value)
        {
            case null or string:
                return true;
            case SceneObject or Component:
                if (map.TryGetValue(value, out var mapped)) copy = mapped;
                return true;
            case Array array:
            {
                if (map.TryGetValue(array, out var seen))
                {
                    copy = seen;
                    return true;
                }
                var elementType = array.GetType().GetElementType()!;
                if (typeof(Delegate).IsAssignableFrom(elementType))
                {
                    copy = Array.CreateInstance(elementType, 0);
                    return true;
                }
                var clone = (Array)array.Clone();
                map[array] = clone;
                if (!IsFlat(elementType))
                    for (int i = 0; i < clone.Length; i++)
                        if (TryCopyValue(clone.GetValue(i), map, out var item)) clone.SetValue(item, i);
                copy = clone;
                return true;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (map.TryGetValue(value, out var seen))
            {
                copy = seen;
                return true;
            }
            var source = (IList)value;
            var elementType = type.GetGenericArguments()[0];
            // Listeners added from code belong to the original.
            if (typeof(Delegate).IsAssignableFrom(elementType))
            {
                copy = Activator.CreateInstance(type);
                return true;
            }
            var clone = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = clone;
            bool flat = IsFlat(elementType);
            foreach (var item in source)
                clone.Add(flat || !TryCopyValue(item, map, out var c) ? item : c);
            copy = clone;
            return true;
        }
        if (type.IsValueType)
        {
            if (IsFlat(type)) return true;
            var boxed = Activator.CreateInstance(type)!;
            CopyFields(value, boxed, map);
            copy = boxed;
            return true;
        }
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (ResourceLoaders.IsResource(value)) return true;
        if (FieldReader.IsPlainData(type))
        {
            if (map.TryGetValue(value, out var seen))
            {
                copy = seen;
                return true;
            }
            var clone = Activator.CreateInstance(type)!;
            map[value] = clone;
            CopyFields(value, clone, map);
            copy = clone;
            return true;
        }
        var ns = type.Namespace ?? "";
        // Framework collections are runtime state; the new component keeps its own.
        if (ns.StartsWith("System", StringComparison.Ordinal)) return false;
        return true;
    }

    // Values of these types hold nothing that needs copying or re-pointing.
    private static bool IsFlat(Type type) => NeedsDeepCopy.GetOrAdd(type, static t =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || (t.IsValueType && !t.IsGenericType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType != t && IsFlat(f.FieldType))));

    private static FieldInfo[] FindFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
