/*
 * Turns JSON nodes into typed values and stores them in the public members of an object.
 * ReadMembers looks up each JSON name in a member table cached per type and passes the node to
 * Read, which picks a conversion by the member's type and hands the result to an assign callback.
 * Arrays, lists and plain data recurse through Read and ReadMembers. References are only checked
 * and queued on the BuildContext, so their callbacks run later, when the context resolves them.
 * Bad content raises a ContentFormatException that points at the node.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Scenes;

/// <summary>Sets public fields and settable properties of components and plain values from JSON content.</summary>
internal static class FieldReader
{
    /// <summary>
    /// Get and Set are the reflection calls of one field or property; values pass through them
    /// boxed.
    /// </summary>
    internal sealed record Member(Type Type, Func<object, object?> Get, Action<object, object?> Set);

    /// <summary>
    /// Reflection over a type is costly, so its table is kept for the life of the process and must
    /// not be changed after it is built.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> MembersByType = new();

    /// <summary>The public fields and public get-and-set properties of a type: what content sets and Instantiate copies.</summary>
    internal static Dictionary<string, Member>.ValueCollection PublicMembers(Type type) => MembersByType.GetOrAdd(type, FindMembers).Values;

    public static void ReadMembers(object target, JsonTree fields, BuildContext ctx)
    {
        if (fields.Kind != JsonKind.Object) throw ctx.Error(fields, $"expected an object of fields, found {fields.KindName}");
        var type = target.GetType();
        var table = MembersByType.GetOrAdd(type, FindMembers);
        foreach (var (name, node) in fields.Members)
        {
            if (!table.TryGetValue(name, out var member))
                throw ctx.Error(node, $"unknown field '{name}' on {type.Name}");
            // For a reference this callback runs only when the context resolves it, yet a failing
            // setter is still reported against this node because the callback captures it.
            Read(member.Type, node, ctx, value => Set(member, target, value, name, node, ctx));
        }
    }

    /// <summary>Creates a component or plain value for content; a type that cannot be made is a content error.</summary>
    public static object Create(Type type, JsonTree node, BuildContext ctx)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw ctx.Error(node, $"{type.Name} has no constructor without parameters");
        }
        catch (TargetInvocationException e)
        {
            throw ctx.Error(node, $"creating {type.Name} failed: {e.InnerException?.Message}");
        }
    }

    /// <summary>
    /// Reflection wraps an exception thrown by a property setter in TargetInvocationException, so
    /// the inner message is the useful one. ArgumentException comes from reflection itself, for
    /// example when the value does not fit the member's type.
    /// </summary>
    private static void Set(Member member, object target, object? value, string name, JsonTree node, BuildContext ctx)
    {
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e)
        {
            throw ctx.Error(node, $"setting '{name}' failed: {e.InnerException?.Message}");
        }
        catch (ArgumentException e)
        {
            throw ctx.Error(node, $"setting '{name}' failed: {e.Message}");
        }
    }

    /// <summary>
    /// The callback is used instead of a return value because a reference has no value yet when its
    /// node is read. The order of the tests matters: enums come before integers, and references
    /// before plain data.
    /// </summary>
    public static void Read(Type type, JsonTree node, BuildContext ctx, Action<object?> assign)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (node.Kind == JsonKind.Null) assign(null);
            else Read(underlying, node, ctx, assign);
            return;
        }
        // Null is refused here only for value types. Strings and references accept it further
        // down, while arrays, lists and plain classes reject it through their own kind checks.
        if (node.Kind == JsonKind.Null && !IsReferenceLike(type))
            throw ctx.Error(node, $"null is not a valid {type.Name}");

        if (type == typeof(bool))
        {
            assign(node.Kind switch
            {
                JsonKind.True => true,
                JsonKind.False => false,
                _ => throw ctx.Error(node, $"expected true or false, found {node.KindName}"),
            });
        }
        else if (type == typeof(string))
        {
            assign(node.Kind switch
            {
                JsonKind.String => node.Text,
                JsonKind.Null => null,
                _ => throw ctx.Error(node, $"expected a string, found {node.KindName}"),
            });
        }
        else if (type.IsEnum) assign(ReadEnum(type, node, ctx));
        else if (IsInteger(type)) assign(ReadInteger(type, node, ctx));
        else if (type == typeof(float)) assign((float)ReadNumber(node, ctx, float.MaxValue));
        else if (type == typeof(double)) assign(ReadNumber(node, ctx, double.MaxValue));
        else if (type == typeof(Vector2))
        {
            var v = ReadFloats(node, ctx, 2, 2);
            assign(new Vector2(v[0], v[1]));
        }
        else if (type == typeof(Vector3))
        {
            var v = ReadFloats(node, ctx, 3, 3);
            assign(new Vector3(v[0], v[1], v[2]));
        }
        else if (type == typeof(Vector4))
        {
            var v = ReadFloats(node, ctx, 4, 4);
            assign(new Vector4(v[0], v[1], v[2], v[3]));
        }
        else if (type == typeof(Quaternion))
        {
            var v = ReadFloats(node, ctx, 3, 4);
            // Three numbers are Euler angles; four are x, y, z, w and are scaled to unit length,
            // so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            assign(v.Length == 3 ? Rotations.FromEuler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])));
        }
        else if (type == typeof(Color)) assign(ReadColor(node, ctx));
        else if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface || ResourceLoaders.Handles(type))
        {
            ReadReference(type, node, ctx, assign);
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = RequireArray(node, ctx);
            var element = type.GetElementType()!;
            // The array gets its full length up front, so a queued reference can fill its slot
            // after the array itself has been assigned.
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // The loop variable is shared by all iterations; without this copy, a callback run
                // after the loop would see i equal to items.Count.
                int index = i;
                Read(element, items[i], ctx, value => array.SetValue(value, index));
            }
            assign(array);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = RequireArray(node, ctx);
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // Each item is added as a blank before it is read, so that its slot exists and the
            // order holds even if the value arrives later. A list of non-nullable values refuses
            // null, hence the default instance.
            object? blank = element.IsValueType ? Activator.CreateInstance(element) : null;
            for (int i = 0; i < items.Count; i++)
            {
                int index = list.Add(blank);
                Read(element, items[i], ctx, value => list[index] = value);
            }
            assign(list);
        }
        else if (IsPlainData(type))
        {
            if (node.Kind != JsonKind.Object) throw ctx.Error(node, $"expected an object for {type.Name}, found {node.KindName}");
            // A struct stays boxed in value while its members are set, and assign then stores a
            // copy. That is why assign must come after ReadMembers.
            var value = Create(type, node, ctx);
            bool wasInside = ctx.InsideStruct;
            // The flag stays on for everything nested in a struct, classes included, and the
            // finally block restores the outer state even when a member fails.
            ctx.InsideStruct = wasInside || type.IsValueType;
            try
            {
                ReadMembers(value, node, ctx);
            }
            finally
            {
                ctx.InsideStruct = wasInside;
            }
            assign(value);
        }
        else
        {
            throw ctx.Error(node, $"fields of type {type.Name} cannot be set from content");
        }
    }

    /// <summary>
    /// Checks the shape of a reference now and leaves the lookup to the BuildContext. Null is
    /// assigned at once, so it is allowed even inside a struct.
    /// </summary>
    private static void ReadReference(Type type, JsonTree node, BuildContext ctx, Action<object?> assign)
    {
        if (node.Kind == JsonKind.Null)
        {
            assign(null);
            return;
        }
        if (node.Kind != JsonKind.Object)
            throw ctx.Error(node, $"expected {{\"ref\": path}} or {{\"resource\": path}} for a {type.Name}, found {node.KindName}");
        var refNode = node["ref"];
        var resourceNode = node["resource"];
        foreach (var (name, member) in node.Members)
        {
            // 'component' is known only beside 'ref'; next to 'resource' it is reported as an
            // unknown member.
            bool known = name == "ref" || name == "resource" || (name == "component" && refNode is not null);
            if (!known) throw ctx.Error(member, $"unknown member '{name}' in a reference");
            if (member.Kind != JsonKind.String) throw ctx.Error(member, $"'{name}' must be a string");
        }
        // The two tests are equal when both members are present or both are missing, so {} fails
        // here as well.
        if ((refNode is null) == (resourceNode is null))
            throw ctx.Error(node, "a reference needs exactly one of 'ref' and 'resource'");
        // The queued callback would change the boxed struct after its copy had been stored, and
        // the field would never see the value.
        if (ctx.InsideStruct) throw ctx.Error(node, "references cannot be stored inside struct values; use a class");
        if (refNode is not null)
        {
            // What remains here is a type handled by a resource loader, which has no place in the
            // object tree for a ref to find.
            if (type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
                throw ctx.Error(node, $"a {type.Name} is a resource; use {{\"resource\": path}}");
            if (type == typeof(SceneObject) && node["component"] is not null)
                throw ctx.Error(node["component"]!, "a field of type SceneObject takes the object, not a component");
            ctx.AddReference(node, type, assign);
        }
        else
        {
            ctx.AddResource(node, type, assign);
        }
    }

    private static object ReadEnum(Type type, JsonTree node, BuildContext ctx)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        object? value = null;
        if (node.Kind == JsonKind.Number) value = Enum.ToObject(type, ReadInteger(Enum.GetUnderlyingType(type), node, ctx));
        else if (node.Kind != JsonKind.String) throw ctx.Error(node, $"expected a name of {type.Name}, found {node.KindName}");
        else if (Enum.TryParse(type, node.Text, ignoreCase: false, out var parsed)) value = parsed;
        // TryParse also accepts numeric text and comma-separated names, so a plain enum is checked
        // against its defined values. A flags enum skips that check because a combination such as
        // 1|2 = 3 need not have a name of its own.
        if (value is not null && (flags || Enum.IsDefined(type, value))) return value;
        throw ctx.Error(node, $"'{node.Text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    private static object ReadInteger(Type type, JsonTree node, BuildContext ctx)
    {
        if (node.Kind != JsonKind.Number) throw ctx.Error(node, $"expected an integer, found {node.KindName}");
        var text = node.Text!;
        try
        {
            // Signed and unsigned types are parsed apart because ulong reaches beyond the range of
            // long.
            bool unsigned = type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);
            // No sign, decimal point or exponent is accepted. For a byte, 300 parses but overflows
            // in ChangeType and is reported as out of range, while -1 does not parse and falls
            // through to the last error.
            if (unsigned && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var u))
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            if (!unsigned && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error(node, $"{text} is out of range for {type.Name}");
        }
        throw ctx.Error(node, $"{text} is not a valid {type.Name}");
    }

    /// <summary>
    /// The limit lets a float caller cast without reaching infinity: 1e39 is a finite double but
    /// exceeds float.MaxValue, so it is refused.
    /// </summary>
    private static double ReadNumber(JsonTree node, BuildContext ctx, double limit)
    {
        if (node.Kind != JsonKind.Number) throw ctx.Error(node, $"expected a number, found {node.KindName}");
        double value = node.GetDouble();
        if (!double.IsFinite(value) || Math.Abs(value) > limit) throw ctx.Error(node, $"{node.Text} is out of range");
        return value;
    }

    private static float[] ReadFloats(JsonTree node, BuildContext ctx, int min, int max)
    {
        string expected = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (node.Kind != JsonKind.Array || node.Items.Count < min || node.Items.Count > max)
            throw ctx.Error(node, $"expected an array of {expected}");
        // The result is as long as the JSON array, which is how callers with a range tell three
        // numbers from four.
        var values = new float[node.Items.Count];
        for (int i = 0; i < values.Length; i++) values[i] = (float)ReadNumber(node.Items[i], ctx, float.MaxValue);
        return values;
    }

    private static Color ReadColor(JsonTree node, BuildContext ctx)
    {
        if (node.Kind == JsonKind.String)
        {
            return Color.TryParseHex(node.Text!, out var c) && node.Text!.StartsWith('#')
                ? c
                : throw ctx.Error(node, $"'{node.Text}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        }
        if (node.Kind != JsonKind.Array) throw ctx.Error(node, $"expected a colour \"#RRGGBB(AA)\" or [r, g, b, a], found {node.KindName}");
        var v = ReadFloats(node, ctx, 3, 4);
        // Alpha defaults to 1, fully opaque, when only three numbers are given.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static List<JsonTree> RequireArray(JsonTree node, BuildContext ctx) =>
        node.Kind == JsonKind.Array ? node.Items : throw ctx.Error(node, $"expected an array, found {node.KindName}");

    /// <summary>
    /// Relies on the order of TypeCode, where SByte to UInt64 are the eight integer types and Char
    /// lies outside. An enum reports the code of its underlying type, so callers must test for
    /// enums first.
    /// </summary>
    private static bool IsInteger(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.UInt64;

    private static bool IsReferenceLike(Type type) => !type.IsValueType;

    /// <summary>A user-defined class or struct that content can describe member by member.</summary>
    internal static bool IsPlainData(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject)) return false;
        var ns = type.Namespace ?? "";
        // Library types are left out because their public members are not meant as content; the
        // System.Numerics types that content may use have their own branches in Read.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)) return false;
        // A struct can be created without a declared constructor; a class needs a public one
        // without parameters.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static Dictionary<string, Member> FindMembers(Type type)
    {
        // Names match by exact case. Fields are added first and TryAdd keeps the earlier entry, so
        // a field wins over a property of the same name.
        var table = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsLiteral || IsPlatformBase(f.DeclaringType) || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            table.TryAdd(f.Name, new Member(f.FieldType, f.GetValue, f.SetValue));
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // GetSetMethod and GetGetMethod return only public accessors here, so a property with
            // a private setter is left out.
            if (p.GetIndexParameters().Length > 0 || p.GetSetMethod() is null || p.GetGetMethod() is null || IsPlatformBase(p.DeclaringType)) continue;
            table.TryAdd(p.Name, new Member(p.PropertyType, p.GetValue, p.SetValue));
        }
        return table;
    }

    /// <summary>
    /// Tests the declaring type, so members declared by the engine's base classes are hidden while
    /// those a subclass adds remain. Content that names a hidden member gets the unknown field
    /// error.
    /// </summary>
    private static bool IsPlatformBase(Type? type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(SceneScript) || type == typeof(Transform) || type == typeof(RectTransform);
}
