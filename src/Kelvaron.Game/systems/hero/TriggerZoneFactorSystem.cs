/*
 * Reads the trigger overlaps of the physics step and blends the velocity of each overlapping body
 * toward a target velocity chosen by the zone's type. OnUpdate gathers the frame time, the hero's
 * position and the component lookups into a PushJob, then runs it in a plain loop, one overlap at
 * a time. Execute sorts out which entity is the zone, filters the pair and asks PushVelocity for
 * the target. Each write lands at once, so a body inside two zones is blended twice, the second
 * time from the velocity the first left.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Steers every body that overlaps an active blast or fog zone toward the zone's push velocity, once per physics
/// step in which they overlap. Items are left alone. Runs after the chase so its push is not overwritten.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
[UpdateAfter(typeof(VirusMovementSystem))]
[UpdateAfter(typeof(VirusPushSystem))]
[UpdateBefore(typeof(TransformSystemGroup))]
public sealed class TriggerZoneFactorSystem : SystemBase
{
    private StepPhysicsWorldSystem stepPhysicsWorld = null!;
    private EntityQuery gameStateQuery = null!;
    private EntityQuery heroQuery = null!;

    protected override void OnCreate()
    {
        stepPhysicsWorld = World.GetOrCreateSystem<StepPhysicsWorldSystem>();
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        heroQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Translation>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing)
        {
            return;
        }

        var events = stepPhysicsWorld.TriggerEvents;
        if (events.IsEmpty)
        {
            return;
        }

        var job = new PushJob
        {
            Dt = DeltaTime,
            HasHero = heroQuery.CalculateEntityCount() == 1,
            Zones = GetComponentLookup<TriggerZoneParam>(isReadOnly: true),
            Items = GetComponentLookup<Tag_Item>(isReadOnly: true),
            Translations = GetComponentLookup<Translation>(isReadOnly: true),
            Velocities = GetComponentLookup<PhysicsVelocity>(),
        };
        // Hero is filled in only when exactly one hero exists. Otherwise HasHero stays false and
        // Execute passes null, which silences WaterGunBoomA alone, the one type that reads the
        // hero.
        if (job.HasHero)
        {
            job.Hero = EntityManager.GetComponentData<Translation>(heroQuery.GetSingletonEntity()).Value;
        }

        foreach (var overlap in events)
        {
            job.Execute(overlap);
        }
    }

    /// <summary>The velocity a zone drives its target toward, or null when the push has no direction.</summary>
    public static Vector3? PushVelocity(in TriggerZoneParam zone, Vector3 zonePosition, Vector3 zoneVelocity, Vector3 target, Vector3? hero)
    {
        switch (zone.type)
        {
            case TriggerZoneType.WaterGunBoomA:
                // Pushes along the line from hero to zone, so where the target stands does not
                // matter. With the hero at the origin, the zone at (0, 0, 5) and power 2, the
                // result is (0, -0.6, 2.4).
                return hero is { } h && Direction(zonePosition - h) is { } away
                    ? zone.power * new Vector3(1.2f * away.X, 1.2f * away.Y - 0.3f, 1.2f * away.Z)
                    : null;
            case TriggerZoneType.WaterGunBoomB:
                // Pushes outward from the zone's centre with an added lift. The direction has unit
                // length, so distance does not weaken it: a target 3 units along +x with power 2
                // gets (2.2, 1.2, 0).
                return Direction(target - zonePosition) is { } outB
                    ? zone.power * new Vector3(1.1f * outB.X, 1.1f * outB.Y + 0.6f, 1.1f * outB.Z)
                    : null;
            case TriggerZoneType.DisinfectFog:
                // The fog carries bodies along at its own linear velocity; power affects only how
                // fast Execute blends them toward it.
                return zoneVelocity;
            case TriggerZoneType.BoxingBoom:
                return Direction(target - zonePosition) is { } outBox
                    ? zone.power * new Vector3(1.1f * outBox.X, 1.1f * outBox.Y + 0.65f, 1.1f * outBox.Z)
                    : null;
            default:
                return null;
        }
    }

    // A body exactly at the centre (or the hero exactly at the zone) gives no direction to push along.
    private static Vector3? Direction(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f && float.IsFinite(length) ? v / length : null;
    }

    private struct PushJob
    {
        public float Dt;
        public bool HasHero;
        public Vector3 Hero;
        public ComponentLookup<TriggerZoneParam> Zones;
        public ComponentLookup<Tag_Item> Items;
        public ComponentLookup<Translation> Translations;
        public ComponentLookup<PhysicsVelocity> Velocities;

        public readonly void Execute(TriggerEvent overlap)
        {
            Entity zoneEntity, target;
            // The overlap may name the zone on either side. When both entities are zones, EntityA
            // acts as the zone and EntityB as the target.
            if (Zones.HasComponent(overlap.EntityA))
            {
                (zoneEntity, target) = (overlap.EntityA, overlap.EntityB);
            }
            else if (Zones.HasComponent(overlap.EntityB))
            {
                (zoneEntity, target) = (overlap.EntityB, overlap.EntityA);
            }
            else
            {
                return;
            }

            if (Items.HasComponent(zoneEntity) || Items.HasComponent(target))
            {
                return;
            }

            var zone = Zones[zoneEntity];
            if (!zone.isActive || zone.isCollected || (int)zone.type > 3)
            {
                return;
            }

            if (!Translations.TryGetComponent(zoneEntity, out var zonePosition)
                || !Translations.TryGetComponent(target, out var targetPosition)
                || !Velocities.HasComponent(target))
            {
                return;
            }

            // The result is ignored because a zone without a velocity can still push; only the fog
            // type uses this value.
            Velocities.TryGetComponent(zoneEntity, out var zoneVelocity);
            var push = PushVelocity(zone, zonePosition.Value, zoneVelocity.Linear, targetPosition.Value, HasHero ? Hero : null);
            if (push is not { } g)
            {
                return;
            }

            ref var velocity = ref Velocities.GetRef(target);
            // Closes a share of the gap to the push velocity, not all of it: power 5 at a 0.02 s
            // frame closes a tenth, so a body at rest driven toward 10 reaches 1 after one
            // overlap.
            velocity.Linear += (g - velocity.Linear) * (zone.power * Dt);
        }
    }
}
