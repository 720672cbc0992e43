using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Turns the weapon manager's spawn requests into weapons: each request retires the current weapon and
/// instantiates the requested one at the request's pose. The swap is played back at the end of the simulation
/// step, so the old weapon keeps working until then. Runs whatever the game state.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(VirusSpawnerSystem))]
[UpdateBefore(typeof(BulletSpawnerSystem))]
public sealed class WeaponSpawnerSystem : SystemBase
{
    private readonly List<Entity> weapons = [];
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery requestQuery = null!;
    private EntityQuery weaponQuery = null!;
    private EntityQuery templatesQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        requestQuery = GetEntityQuery(ComponentType.ReadOnly<SpanwerData_Weapon>());
        weaponQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Weapon>());
        templatesQuery = GetEntityQuery(ComponentType.ReadOnly<WeaponPrerfAuthoring>());
    }

    protected override void OnUpdate()
    {
        // Without the templates (before the scene's conversion) a request waits instead of retiring the weapon.
        if (requestQuery.IsEmpty || templatesQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        weaponQuery.ToEntityArray(weapons);
        var job = new SpawnJob
        {
            CurrentWeapon = weapons.Count > 0 ? weapons[0] : Entity.Null,
            Templates = templatesQuery.GetSingleton<WeaponPrerfAuthoring>(),
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        Dependency = requestQuery.ScheduleParallel<SpawnJob, SpanwerData_Weapon>(ref job);
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    /// <summary>The entity template of <paramref name="type"/>; null for <see cref="WeaponType.Empty"/> and unknown values.</summary>
    internal static Entity TemplateOf(in WeaponPrerfAuthoring templates, WeaponType type) => type switch
    {
        WeaponType.FaceMask => templates.FaceMask,
        WeaponType.BoxingGloves => templates.BoxingGloves,
        WeaponType.WaterGun => templates.WaterGun,
        WeaponType.Disinfect => templates.Disinfect,
        _ => Entity.Null,
    };

    private struct SpawnJob : IJobEntity<SpanwerData_Weapon>
    {
        public Entity CurrentWeapon;
        public WeaponPrerfAuthoring Templates;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref SpanwerData_Weapon request)
        {
            var key = entityInQueryIndex;
            if (!CurrentWeapon.IsNull)
            {
                Commands.RemoveComponent<Tag_Weapon>(key, CurrentWeapon);
                Commands.AddComponent<Tag_Remove>(key, CurrentWeapon);
            }

            // A request without a template (the empty hand) only retires the old weapon: the hero then carries none.
            var template = TemplateOf(Templates, request.type);
            if (!template.IsNull)
            {
                var weapon = Commands.Instantiate(key, template);
                Commands.AddComponent(key, weapon, new Translation { Value = request.Pos });
                Commands.AddComponent(key, weapon, new Rotation { Value = NormalizedOrIdentity(request.Rot) });
                if (request.type == WeaponType.Disinfect)
                {
                    Commands.AddComponent(key, weapon, new Tag_WaitInited { IsRemoveAble = false });
                }
            }

            Commands.DestroyEntity(key, entity);
        }

        private static Quaternion NormalizedOrIdentity(Quaternion q) =>
            q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
