/*
 * Pins down the order in which the simulation group runs the gameplay systems around the physics
 * step and the transform update, by building a world with them and comparing their places in its
 * system list.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Hero;

public class FrameOrderTests
{
    [Fact]
    public void Input_and_steering_precede_the_physics_step_and_judgement_and_removal_follow_the_transforms()
    {
        // InputSystem is listed last although it has to run early, so the order that is checked
        // cannot simply be the order of this list.
        using var world = World.Create("order",
        [
            typeof(EntityKillerSystem), typeof(RemoveSystem), typeof(RemoveChildrenSystem), typeof(LevelOut_JudgeSystem),
            typeof(Fall_JudgeSystem), typeof(SimpleAnimSystem), typeof(ChangeMotionTypeSystem), typeof(DynamicMovementSystem),
            typeof(AnimRoleControlSystem), typeof(RoleControlSystem), typeof(InputSystem),
        ]);
        var order = world.SimulationGroup.Systems.Select(s => s.GetType()).ToList();
        // Gives the place among the direct entries of the group, where TransformSystemGroup counts
        // as one entry.
        int At<T>() => order.IndexOf(typeof(T));

        Assert.True(At<BeginSimulationEntityCommandBufferSystem>() < At<InputSystem>());
        Assert.True(At<InputSystem>() < At<RoleControlSystem>() && At<RoleControlSystem>() < At<BuildPhysicsWorldSystem>());
        Assert.True(At<InputSystem>() < At<AnimRoleControlSystem>());
        Assert.True(At<DynamicMovementSystem>() < At<BuildPhysicsWorldSystem>() && At<ChangeMotionTypeSystem>() < At<BuildPhysicsWorldSystem>());
        Assert.True(At<ExportPhysicsWorldSystem>() < At<TransformSystemGroup>());
        Assert.True(At<TransformSystemGroup>() < At<Fall_JudgeSystem>() && At<Fall_JudgeSystem>() < At<RemoveSystem>());
        Assert.True(At<RemoveChildrenSystem>() < At<RemoveSystem>());
        Assert.True(At<TransformSystemGroup>() < At<LevelOut_JudgeSystem>());
        Assert.True(At<AnimRoleControlSystem>() < At<SimpleAnimSystem>() && At<TransformSystemGroup>() < At<SimpleAnimSystem>());
        // Nothing may run after the closing command buffer system, so it must hold the last place.
        Assert.Equal(order.Count - 1, At<EndSimulationEntityCommandBufferSystem>());
    }
}
