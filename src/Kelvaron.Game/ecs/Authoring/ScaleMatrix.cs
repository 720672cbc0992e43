using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>Gives an entity whose systems resize it a scale matrix of its converted scale.</summary>
internal static class ScaleMatrix
{
    public static void Add(Entity entity, EntityManager dstManager, Vector3 scale)
    {
        var value = new CompositeScale { Value = Matrix4x4.CreateScale(scale) };
        if (dstManager.HasComponent<CompositeScale>(entity)) dstManager.SetComponentData(entity, value);
        else dstManager.AddComponentData(entity, value);
    }
}
