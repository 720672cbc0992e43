/*
 * Plays a busy scene with the hero systems running together and requires that a stretch of steady
 * frames allocates no managed memory on the test thread. One frame counter drives the simulated
 * input and both loops. The first 120 frames absorb one-time costs such as compilation and table
 * growth, and the next 120 are measured. Anything added to the scene must therefore reach its
 * steady state during the warm-up.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Game.Tests.Hero;

// Alone: tests running beside it register component types and grow shared tables, which this thread then
// pays for once and would count as a steady-frame allocation.
[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
[Collection(nameof(SteadyFrameAllocationTests))]
public class SteadyFrameAllocationTests
{
    private static readonly ClipSet Clips = new("rig", 1,
    [
        new ProceduralClip("idle", 1f, true, static (_, _) => { }),
        new ProceduralClip("run", 0.4f, true, static (_, _) => { }),
    ]);

    [Fact]
    public void Steering_animation_moving_pieces_judgement_and_removal_allocate_nothing_in_steady_play()
    {
        using var world = new GameWorld(
            typeof(InputSystem), typeof(RoleControlSystem), typeof(AnimRoleControlSystem), typeof(SimpleAnimSystem),
            typeof(DynamicMovementSystem), typeof(ChangeMotionTypeSystem), typeof(Fall_JudgeSystem), typeof(LevelOut_JudgeSystem),
            typeof(RemoveChildrenSystem), typeof(RemoveSystem), typeof(EntityKillerSystem));
        world.GameState(curRolePos: new Vector3(0, 0, 50), curLevelEndPos: new Vector3(0, 0, -50));
        var frame = 0;
        // The delegate captures the counter itself, so it is allocated once and sees each new
        // frame. Presses come at frames 0, 50, 100 and so on, with releases 45 frames later; the
        // measured part thus contains the releases at 145 and 195 and the presses at 150 and 200.
        world.System<InputSystem>().ReadInput = () => new InputState
        {
            PointerPosition = new Vector2(300 + frame % 40, 400 + frame % 25),
            PrimaryPressed = frame % 50 == 0,
            PrimaryReleased = frame % 50 == 45,
        };
        var hero = world.Hero(new TouchInputData { touchType = -1 });
        world.Add(hero, new SimpleAnim { NextClipIndex = -1, Speed = 1f });
        world.Add(hero, new ClipPlayback(Clips));
        // The remainders mix the cases: four movement types, and successors that alternate between
        // none (-1) for even pieces and clip 0 for odd ones.
        for (var i = 0; i < 200; i++)
        {
            world.Create(
                new Tag_Virus(),
                new Translation { Value = new Vector3(i % 20, 0, -i) },
                new LocalToWorld(),
                new MovementInputData { IsActive = true, TypeParam = i % 4 },
                new SimpleAnim { NextClipIndex = i % 2 - 1, Speed = 1f, IsFirstFrame = true, RandomizeStartTime = true, RandomizeMinMaxSpeed = new Vector2(0.9f, 1.1f) },
                new ClipPlayback(Clips, i % 2));
        }

        // The half-second back-and-forth move and turn keep this piece in motion through both
        // loops.
        world.Create(
            new Tag_Map(),
            new Translation(),
            new Rotation { Value = Quaternion.Identity },
            new LocalToWorld(),
            new CompositeScale { Value = Matrix4x4.Identity },
            new PhysicsVelocity(),
            new PhysicsMass(),
            new DynamicMovementData
            {
                Type = DynamicMoveType.MoveAndRotation,
                IsActive = true,
                loopType = DynamicLoopType.YoYo,
                MovementPos = new Vector3(3, 0, 0),
                MovementTime = 0.5f,
                RotationRot = new Vector3(0, 45, 0),
                RotationTime = 0.5f,
            });

        for (; frame < 120; frame++)
        {
            world.Step();
        }

        // Read only after the warm-up, and no other work may be put between here and the
        // assertion, since its allocations would be counted. The counter covers the current thread
        // alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 240; frame++)
        {
            world.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
