namespace Kelvaron.Game;

/// <summary>The result of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>One named parameter of an analytics event: a whole number, a real number or a text.</summary>
public readonly record struct Parameter
{
    public Parameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, string value)
    {
        Name = name;
        Value = value ?? "";
    }

    public string Name { get; }

    public object Value { get; }

    public override string ToString() => Value switch
    {
        double d => $"{Name}={d.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{Name}={Value}",
    };
}
