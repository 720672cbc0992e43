using System.Collections.Concurrent;
using System.Reflection;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>What a persistent call passes to its method.</summary>
public enum PersistentCallMode
{
    /// <summary>A method without parameters if there is one, else one whose single parameter a set argument fits (or the event's value).</summary>
    Auto,
    Void,
    Int,
    Float,
    String,
    Bool,
    Object,
    /// <summary>The value the event carries (a slider's value).</summary>
    EventValue,
}

/// <summary>
/// A call stored with a UI event, bound by method name to a component on a target object, for example
/// {"Target": {"ref": "."}, "Method": "Btn_close"} or {"Target": {"ref": "."}, "Method": "PageNext", "IntArgument": 1}.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? Target;

    public string Method = "";

    /// <summary>Simple or full name of the component type to call; empty: the first component that has the method.</summary>
    public string Component = "";

    public PersistentCallMode Mode = PersistentCallMode.Auto;

    public int IntArgument;

    public float FloatArgument;

    public string? StringArgument;

    public bool BoolArgument;

    /// <summary>Passed as the object, its transform or one of its components, whichever the method's parameter asks for.</summary>
    public SceneObject? ObjectArgument;

    internal PersistentCall Copy() => (PersistentCall)MemberwiseClone();
}

/// <summary>A persistent call resolved to a method and its arguments.</summary>
internal sealed class BoundCall
{
    private readonly MethodInfo method;
    private readonly object target;
    private readonly object?[] arguments;
    private readonly bool takesEventValue;

    private BoundCall(MethodInfo method, object target, object?[] arguments, bool takesEventValue)
    {
        this.method = method;
        this.target = target;
        this.arguments = arguments;
        this.takesEventValue = takesEventValue;
        Description = $"{target}.{method.Name}";
    }

    public string Description { get; }

    /// <summary>Calls the method; a target that has been destroyed since binding is skipped.</summary>
    public void Invoke(object? eventValue)
    {
        if (target is Scenes.Component { IsDestroyed: true }) return;
        if (takesEventValue) arguments[0] = eventValue;
        method.Invoke(target, arguments);
    }

    // The runtime hands out a new array of a type's methods on every call; a panel made again binds every button again.
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> MethodsOf = new();

    /// <summary>Resolves <paramref name="call"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static BoundCall? Bind(PersistentCall call, Type? eventValueType, out string error)
    {
        error = "";
        if (call.Target is null)
        {
            error = $"no target object for method '{call.Method}'";
            return null;
        }
        if (string.IsNullOrWhiteSpace(call.Method))
        {
            error = $"no method name for target '{call.Target.Name}'";
            return null;
        }
        bool anyComponent = false;
        foreach (var component in call.Target.Components)
        {
            var type = component.GetType();
            if (call.Component.Length > 0 && type.Name != call.Component && type.FullName != call.Component) continue;
            anyComponent = true;
            var candidates = MethodsOf.GetOrAdd(type, static t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
            foreach (var mode in ModesToTry(call.Mode, eventValueType))
                foreach (var m in candidates)
                    if (m.Name == call.Method && !m.IsGenericMethodDefinition && TryArguments(call, m, mode, eventValueType, out var args))
                        return new BoundCall(m, component, args, mode == PersistentCallMode.EventValue);
        }
        error = anyComponent
            ? $"no method '{call.Method}' with {Describe(call.Mode, eventValueType)} on '{call.Target.Name}'" +
              (call.Component.Length > 0 ? $" ({call.Component})" : "")
            : $"'{call.Target.Name}' has no component '{call.Component}' for method '{call.Method}'";
        return null;
    }

    private static IEnumerable<PersistentCallMode> ModesToTry(PersistentCallMode mode, Type? eventValueType)
    {
        if (mode != PersistentCallMode.Auto)
        {
            yield return mode;
            yield break;
        }
        yield return PersistentCallMode.Void;
        if (eventValueType is not null) yield return PersistentCallMode.EventValue;
        yield return PersistentCallMode.Object;
        yield return PersistentCallMode.Int;
        yield return PersistentCallMode.Float;
        yield return PersistentCallMode.String;
        yield return PersistentCallMode.Bool;
    }

    private static bool TryArguments(PersistentCall call, MethodInfo m, PersistentCallMode mode, Type? eventValueType, out object?[] args)
    {
        var ps = m.GetParameters();
        args = [];
        if (mode == PersistentCallMode.Void) return ps.Length == 0;
        if (ps.Length != 1) return false;
        var p = ps[0].ParameterType;
        object? value;
        switch (mode)
        {
            case PersistentCallMode.Int when p == typeof(int): value = call.IntArgument; break;
            case PersistentCallMode.Float when p == typeof(float): value = call.FloatArgument; break;
            case PersistentCallMode.String when p == typeof(string): value = call.StringArgument ?? ""; break;
            case PersistentCallMode.Bool when p == typeof(bool): value = call.BoolArgument; break;
            case PersistentCallMode.EventValue when eventValueType is not null && p.IsAssignableFrom(eventValueType): value = null; break;
            case PersistentCallMode.Object when call.ObjectArgument is not null:
                value = ObjectFor(call.ObjectArgument, p);
                if (value is null) return false;
                break;
            default: return false;
        }
        args = [value];
        return true;
    }

    private static object? ObjectFor(SceneObject obj, Type parameter)
    {
        if (parameter.IsInstanceOfType(obj)) return obj;
        if (parameter.IsInstanceOfType(obj.Transform)) return obj.Transform;
        return typeof(Scenes.Component).IsAssignableFrom(parameter) ? obj.GetComponent(parameter) : null;
    }

    private static string Describe(PersistentCallMode mode, Type? eventValueType) => mode switch
    {
        PersistentCallMode.Void => "no parameters",
        PersistentCallMode.Int => "an int parameter",
        PersistentCallMode.Float => "a float parameter",
        PersistentCallMode.String => "a string parameter",
        PersistentCallMode.Bool => "a bool parameter",
        PersistentCallMode.Object => "a parameter the object argument fits",
        PersistentCallMode.EventValue => $"a {eventValueType?.Name} parameter",
        _ => "no parameters or one the arguments fit",
    };
}
