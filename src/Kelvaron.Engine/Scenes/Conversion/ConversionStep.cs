namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>The places of the built-in steps; a step with a lower order runs first.</summary>
public static class ConversionOrder
{
    public const int RenderMeshes = 100;
    public const int PhysicsBodies = 200;

    /// <summary>Steps that read or change the physics components of the bodies.</summary>
    public const int AfterPhysicsBodies = 300;
}

/// <summary>
/// Work over all objects of a conversion that runs after every authoring component's own Convert, in the order of
/// <see cref="Order"/> (steps of equal order in the order they were given).
/// </summary>
public abstract class ConversionStep(int order)
{
    public int Order { get; } = order;

    public abstract void Run(GameObjectConversionSystem conversionSystem);

    public override string ToString() => $"{GetType().Name} ({Order})";
}
