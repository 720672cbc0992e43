using Kelvaron.Engine.Physics.Authoring;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>The ordered steps a conversion runs after the authoring components have converted.</summary>
public sealed class ConversionSettings
{
    public ConversionSettings(IEnumerable<ConversionStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        // OrderBy is stable, so steps of one order keep the order they were given in.
        Steps = steps.Select(s => s ?? throw new ArgumentException("a step is null", nameof(steps))).OrderBy(s => s.Order).ToArray();
    }

    /// <summary>Render meshes and rigs, then physics bodies, then the steps that need the bodies.</summary>
    public static ConversionSettings Default { get; } =
        new([new RenderMeshConversion(), new RigRendererConversion(), new PhysicsBodyConversion(), new AfterPhysicsBodiesConversion()]);

    public IReadOnlyList<ConversionStep> Steps { get; }

    /// <summary>These settings with more steps, each placed by its order.</summary>
    public ConversionSettings With(params ConversionStep[] steps) => new(Steps.Concat(steps));
}
