namespace Kelvaron.Engine.Ecs;

/// <summary>The group a system updates in (default: <see cref="SimulationSystemGroup"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UpdateInGroupAttribute(Type groupType) : Attribute
{
    public Type GroupType { get; } = groupType;

    /// <summary>Sort ahead of the group's other systems.</summary>
    public bool OrderFirst { get; set; }

    /// <summary>Sort after the group's other systems.</summary>
    public bool OrderLast { get; set; }
}

/// <summary>Update before the named system of the same group; constraints across groups are ignored.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class UpdateBeforeAttribute(Type systemType) : Attribute
{
    public Type SystemType { get; } = systemType;
}

/// <summary>Update after the named system of the same group; constraints across groups are ignored.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class UpdateAfterAttribute(Type systemType) : Attribute
{
    public Type SystemType { get; } = systemType;
}

/// <summary>Leave the system out of <see cref="World.CreateDefault"/>; create it explicitly.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DisableAutoCreationAttribute : Attribute
{
}

/// <summary>Sort late among the group's unordered systems, while still honouring before/after constraints.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class SortLateAttribute : Attribute
{
}
