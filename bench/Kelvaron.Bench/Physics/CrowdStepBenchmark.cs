/*
 * Measures the physics frame of a crowd that is pushed together without pause. Setup builds a
 * platform and a grid of spheres, then calls Frame until the crowd has formed; the benchmark goes
 * on calling the same method, so every invocation continues from the state the last one left. In
 * each frame SteerToCentre overwrites the horizontal velocities first, and the simulation group
 * then runs with them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Bench.Physics;

/// <summary>
/// One simulation frame of the physics bridge (build, step, export) with 1,000 dynamic spheres that are steered
/// toward the middle of a platform every frame, so the crowd stays awake and pressed together.
/// </summary>
[MemoryDiagnoser]
public class CrowdStepBenchmark
{
    private const int SphereCount = 1000;
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private EntityQuery _spheres = null!;
    private double _elapsed;

    /// <summary>0 steps on the calling thread (deterministic); otherwise the number of worker threads.</summary>
    [Params(0, 8)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = World.Create("physics bench", []);
        var em = _world.EntityManager;
        var settings = _world.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld.Settings;
        settings.MultiThreaded = Threads > 0;
        settings.WorkerThreads = Threads;

        var platform = em.CreateEntity();
        // One unit thick and centred at -0.5, so its top lies at y = 0. It gets neither velocity
        // nor mass, which keeps it out of the steering query.
        em.AddComponentData(platform, PhysicsCollider.Box(new Vector3(40f, 1f, 40f)));
        em.AddComponentData(platform, new Translation { Value = new Vector3(0f, -0.5f, 0f) });

        var collider = PhysicsCollider.Sphere(0.3f).WithCollisionEvents();
        var mass = PhysicsMass.ForCollider(collider, 1f);
        for (var i = 0; i < SphereCount; i++)
        {
            var e = em.CreateEntity();
            em.AddComponentData(e, collider);
            // Fills layers of 20 by 20: two full ones and a half, at heights 0.3, 1.0 and 1.7.
            // Sphere 425 lands at (-4, 1.0, -7.2). Gaps of 0.8 sideways and 0.7 upward exceed the
            // 0.6 diameter, so no spheres overlap at the start.
            em.AddComponentData(e, new Translation { Value = new Vector3(i % 20 * 0.8f - 8f, 0.3f + i / 400 * 0.7f, i / 20 % 20 * 0.8f - 8f) });
            em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
            em.AddComponentData(e, new PhysicsVelocity());
            em.AddComponentData(e, mass);
        }

        _spheres = em.CreateEntityQuery(ComponentType.ReadOnly<Translation>(), ComponentType.ReadWrite<PhysicsVelocity>(), ComponentType.ReadOnly<PhysicsMass>());

        // Let the crowd form before measuring.
        for (var i = 0; i < 180; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        var steer = new SteerToCentre();
        _spheres.Run<SteerToCentre, Translation, PhysicsVelocity>(ref steer);
        _elapsed += Dt;
        _world.Time = new TimeData(_elapsed, Dt);
        _world.SimulationGroup.Update();
    }

    private struct SteerToCentre : IJobEntity<Translation, PhysicsVelocity>
    {
        public void Execute(Entity entity, int entityInQueryIndex, ref Translation translation, ref PhysicsVelocity velocity)
        {
            var toCentre = new Vector3(-translation.Value.X, 0f, -translation.Value.Z);
            var distance = toCentre.Length();
            // Skips spheres practically at the centre, where dividing by a zero distance would
            // give NaN velocities.
            if (distance > 0.01f)
            {
                // Scales the direction to a speed of 2: from x = 3, z = 4 the distance is 5 and
                // the velocity (-1.2, 0, -1.6). The vertical part is kept below, so falling and
                // stacking stay with the physics.
                var v = toCentre / distance * 2f;
                velocity.Linear = new Vector3(v.X, velocity.Linear.Y, v.Z);
            }
        }
    }
}
