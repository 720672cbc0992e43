/*
 * Feeds unusable colliders and body values into a running ECS scene and checks that simulation
 * carries on. Each case runs inside CaptureLog, which swaps the global log sink for one that
 * collects physics messages. The cases then require a finite position and exactly one message over
 * the whole run. Colliders are spoiled before the first step and body values after it, so both
 * building a body and updating one are covered.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

/// <summary>
/// The log sink is shared by the whole process, so tests that replace it must not overlap others
/// that could log to it or swap it.
/// </summary>
[CollectionDefinition(nameof(PhysicsLogCapture), DisableParallelization = true)]
public sealed class PhysicsLogCapture;

/// <summary>Content values the physics library would throw on; each must leave a running body and one log line.</summary>
[Collection(nameof(PhysicsLogCapture))]
public sealed class PhysicsGuardTests
{
    /// <summary>
    /// Each entry spoils one value and leaves the rest usable, except the default collider, where
    /// nothing is set. The name only serves to identify the case in failure messages.
    /// </summary>
    public static TheoryData<string, PhysicsCollider> BadColliders => new()
    {
        { "zero box", PhysicsCollider.Box(Vector3.Zero) },
        { "negative radius", PhysicsCollider.Sphere(-1f) },
        { "NaN capsule", PhysicsCollider.Capsule(float.NaN, 2f) },
        { "zero-height cylinder", PhysicsCollider.Cylinder(0.5f, 0f) },
        { "negative friction", PhysicsCollider.Sphere(0.5f) with { Friction = -1f } },
        { "restitution above one", PhysicsCollider.Sphere(0.5f) with { Restitution = 3f } },
        { "NaN offset", PhysicsCollider.Sphere(0.5f) with { Offset = new Vector3(float.NaN, 0f, 0f) } },
        { "unknown shape", PhysicsCollider.Sphere(0.5f) with { Shape = (ColliderShape)42 } },
        { "default value", default },
    };

    [Theory]
    [MemberData(nameof(BadColliders))]
    public void Bad_collider_values_do_not_stop_the_frame(string name, PhysicsCollider collider)
    {
        using var scene = new EcsPhysicsScene();
        var lines = CaptureLog(() =>
        {
            var body = scene.Sphere(new Vector3(0f, 2f, 0f));
            // Replaces the collider before any step, so the body is first built from the bad one.
            // Its mass was already computed from the good sphere and stays valid, which keeps the
            // collider the only fault.
            scene.EntityManager.SetComponentData(body, collider);
            scene.Run(0.5f);
            Assert.True(scene.Physics.Contains(body), name);
            Assert.True(float.IsFinite(scene.EntityManager.GetComponentData<Translation>(body).Value.Y), name);
        });

        // The run has 30 steps, so a message per step would fail here just as silence would.
        Assert.True(lines.Count == 1, $"{name}: logged {lines.Count} times");
    }

    /// <summary>
    /// Rotation, damping and gravity factor are added rather than set, because the scene's sphere
    /// starts without those components.
    /// </summary>
    public static TheoryData<string, Action<EntityManager, Entity>> BadStates => new()
    {
        { "NaN position", (em, e) => em.SetComponentData(e, new Translation { Value = new Vector3(float.NaN, 1f, 0f) }) },
        { "infinite velocity", (em, e) => em.SetComponentData(e, new PhysicsVelocity(new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.Zero)) },
        { "NaN rotation", (em, e) => em.AddComponentData(e, new Rotation { Value = new Quaternion(float.NaN, 0f, 0f, 1f) }) },
        { "infinite inverse mass", (em, e) => em.SetComponentData(e, new PhysicsMass(float.PositiveInfinity, Vector3.One)) },
        { "NaN inertia", (em, e) => em.SetComponentData(e, new PhysicsMass(1f, new Vector3(float.NaN, 1f, 1f))) },
        { "damping above one per step", (em, e) => em.AddComponentData(e, new PhysicsDamping(1000f, -5f)) },
        { "NaN gravity factor", (em, e) => em.AddComponentData(e, new PhysicsGravityFactor(float.NaN)) },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void Bad_body_values_do_not_stop_the_frame(string name, Action<EntityManager, Entity> spoil)
    {
        using var scene = new EcsPhysicsScene();
        var lines = CaptureLog(() =>
        {
            var body = scene.Sphere(new Vector3(0f, 2f, 0f));
            // One step with good values gives the entity a body first, so the bad value arrives as
            // a change to an existing body.
            scene.Step();
            spoil(scene.EntityManager, body);
            scene.Run(0.5f);
            var p = scene.EntityManager.GetComponentData<Translation>(body).Value;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}: {p}");
        });

        Assert.True(lines.Count == 1, $"{name}: logged {lines.Count} times");
    }

    private static List<string> CaptureLog(Action action)
    {
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (_, message) =>
        {
            // Messages from other parts of the engine are dropped so that they can't upset the
            // count.
            if (message.StartsWith("physics:", StringComparison.Ordinal))
            {
                lines.Add(message);
            }
        };
        try
        {
            action();
        }
        finally
        {
            // Runs even when an assertion inside the action throws, otherwise later tests would
            // keep writing to this list.
            Log.Sink = previous;
        }

        return lines;
    }
}
