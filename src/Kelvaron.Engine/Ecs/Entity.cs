namespace Kelvaron.Engine.Ecs;

/// <summary>A handle to an entity of a <see cref="World"/>. The null entity is (0, 0); real indices start at 1.</summary>
public readonly record struct Entity(int Index, int Version)
{
    public static readonly Entity Null = default;

    public bool IsNull => Index == 0 && Version == 0;

    public override string ToString() => $"Entity({Index}:{Version})";
}
