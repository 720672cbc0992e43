namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// A soft round shadow on the floor under the entity, <see cref="Radius"/> metres across from its middle. Make it
/// wider than what casts it: the soft edge reads smaller, and the caster hides the middle.
/// </summary>
public struct BlobShadow
{
    public float Radius;
}

public sealed class BlobShadowAuthoring : ComponentAuthoring<BlobShadowAuthoring, BlobShadow>
{
    public float Radius = 1f;
}
