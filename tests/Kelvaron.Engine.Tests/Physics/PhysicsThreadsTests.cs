using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

/// <summary>
/// A world may step on the physics library's worker threads from some number of bodies on, which is only sound
/// while the workers give exactly what one thread gives: seeded runs are replayed, and a run moves between the
/// two as its crowds come and go.
/// </summary>
public sealed class PhysicsThreadsTests
{
    private const int FirstWave = 220;
    private const int SecondWave = 220;
    private const int Frames = 150;

    public static TheoryData<string, bool, int> Settings => new()
    {
        { "on the worker threads throughout", true, 0 },
        { "on one thread, then on the workers once the second wave arrives", false, FirstWave + 10 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_chasing_crowd_ends_bit_for_bit_as_on_one_thread(string name, bool multiThreaded, int fromBodies)
    {
        var oneThread = Play(new PhysicsSettings());
        var workers = Play(new PhysicsSettings { MultiThreaded = multiThreaded, MultiThreadedFromBodies = fromBodies, WorkerThreads = 4 });

        Assert.Equal(oneThread.Events, workers.Events);
        Assert.Equal(oneThread.States.Length, workers.States.Length);
        for (var i = 0; i < oneThread.States.Length; i++)
        {
            var (a, b) = (oneThread.States[i], workers.States[i]);
            Assert.True(a.Position == b.Position && a.Velocity.Linear == b.Velocity.Linear && a.Rotation == b.Rotation,
                $"{name}: body {i} at {b.Position} moving {b.Velocity.Linear}, on one thread {a.Position} moving {a.Velocity.Linear}");
        }
    }

    [Fact]
    public async Task Resizing_the_worker_pool_while_other_worlds_step_on_one_thread_does_not_hang()
    {
        // The pool is one for the process; a step on one thread pauses its workers as it ends, which used to
        // catch a resize waiting for the workers to quit.
        using var stop = new CancellationTokenSource();
        var others = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            using var scene = new PhysicsScene();
            scene.AddSphere(new Vector3(0f, 2f, 0f));
            while (!stop.IsCancellationRequested) scene.Frame();
        })).ToArray();
        var resizing = Task.Run(() =>
        {
            using var scene = new PhysicsScene(new PhysicsSettings { MultiThreaded = true });
            scene.AddSphere(new Vector3(0f, 2f, 0f));
            for (var i = 0; i < 60; i++)
            {
                scene.World.Settings.WorkerThreads = 2 + i % 2;
                scene.Frame();
            }
        });

        var finished = await Task.WhenAny(resizing, Task.Delay(TimeSpan.FromSeconds(30))) == resizing;
        stop.Cancel();
        await Task.WhenAll(others);
        Assert.True(finished, "a resize of the worker pool is still waiting for its workers");
        await resizing;
    }

    // Spheres of three sizes pulled toward the middle as the viruses chase the hero, a kinematic pusher sweeping
    // through them as the weapon does, and a second wave dropped on the first.
    private static (PhysicsBodyState[] States, List<(int Frame, CollisionEvent Event)> Events) Play(PhysicsSettings settings)
    {
        using var scene = new PhysicsScene(settings);
        var spheres = new List<Entity>();
        var pusher = scene.Add(PhysicsBodyDescription.Kinematic(PhysicsCollider.Box(new Vector3(0.4f, 1f, 3f)), new Vector3(-4.5f, 0.5f, 0f), Quaternion.Identity));
        var events = new List<(int, CollisionEvent)>();
        for (var frame = 0; frame < Frames; frame++)
        {
            if (frame == 0 || frame == Frames / 3)
            {
                Drop(scene, spheres, frame == 0 ? FirstWave : SecondWave, height: frame == 0 ? 0.4f : 2.5f);
            }

            foreach (var sphere in spheres)
            {
                ref var body = ref scene[sphere];
                var toMiddle = -new Vector3(body.Position.X, 0f, body.Position.Z);
                if (toMiddle.LengthSquared() > 0.01f)
                {
                    var chase = Vector3.Normalize(toMiddle) * 2f;
                    body.Velocity = new PhysicsVelocity(new Vector3(chase.X, body.Velocity.Linear.Y, chase.Z), body.Velocity.Angular);
                }
            }

            scene[pusher].Position += new Vector3(5f * PhysicsScene.Dt, 0f, 0f);
            scene.Frame();
            foreach (var e in scene.World.CollisionEvents)
            {
                events.Add((frame, e));
            }
        }

        return (spheres.Append(pusher).Select(scene.State).ToArray(), events);
    }

    private static void Drop(PhysicsScene scene, List<Entity> spheres, int count, float height)
    {
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var radius = 0.16f + 0.05f * (i % 3);
            var at = new Vector3((i % perRow - perRow / 2f) * 0.55f, height + radius, (i / perRow - perRow / 2f) * 0.55f);
            var collider = PhysicsCollider.Sphere(radius).WithCollisionEvents();
            spheres.Add(scene.AddSphere(at, radius, collider: collider));
        }
    }
}
