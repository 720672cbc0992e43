using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Game.Autoplay;

/// <summary>A virus the bot can see: where it is and where it is heading.</summary>
public readonly record struct SeenVirus(Entity Entity, Vector3 Position, Vector3 Velocity);

/// <summary>
/// What the bot sees of the world at the start of a frame: the game state, the hero and its weapon, the viruses
/// still on the floor, and the next checkpoint or final point with its near barrier. It only reads.
/// </summary>
public sealed class PlayView
{
    /// <summary>A virus lower than this has gone over an edge.</summary>
    public const float FallenBelow = -0.8f;

    /// <summary>A barrier lifted higher than this above its point is open.</summary>
    public const float OpenBarrierLift = 50f;

    private readonly World world;
    private readonly EntityQuery stateQuery;
    private readonly EntityQuery heroQuery;
    private readonly EntityQuery weaponQuery;
    private readonly EntityQuery virusQuery;
    private readonly EntityQuery pointQuery;
    private readonly List<Entity> scratch = [];
    private readonly List<SeenVirus> viruses = [];

    public PlayView(World world)
    {
        this.world = world;
        var em = world.EntityManager;
        stateQuery = em.CreateEntityQuery(ComponentType.ReadOnly<GameStateData>());
        heroQuery = em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<Rotation>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        weaponQuery = em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Tag_Weapon>(), ComponentType.ReadOnly<WeaponInputData>(), ComponentType.ReadOnly<WeaponParam>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        virusQuery = em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<Translation>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        pointQuery = em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Tag_Point>(), ComponentType.ReadOnly<ItemParam>(), ComponentType.ReadOnly<Translation>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
    }

    public bool HasState { get; private set; }

    public GameStateData State { get; private set; }

    public bool HasHero { get; private set; }

    public Vector3 HeroPosition { get; private set; }

    /// <summary>The hero's heading in the x–z plane (unit length).</summary>
    public Vector2 HeroForward { get; private set; }

    public Vector3 HeroVelocity { get; private set; }

    /// <summary>The hero answers the finger: not knocked back, not falling.</summary>
    public bool HeroControlled { get; private set; }

    public bool HasWeapon { get; private set; }

    public WeaponInputData Weapon { get; private set; }

    public WeaponParam WeaponParam { get; private set; }

    /// <summary>The weapon rests beside the hero and fires at the next release.</summary>
    public bool WeaponReady => HasWeapon && Weapon.CurState == WeaponState.Enable;

    public bool HasPoint { get; private set; }

    /// <summary>The next checkpoint or final point ahead of the hero.</summary>
    public Vector3 PointPosition { get; private set; }

    public bool PointIsFinal { get; private set; }

    /// <summary>The near barrier of the next point stands closed.</summary>
    public bool BarrierClosed { get; private set; }

    /// <summary>Viruses standing on the floor, nearest first.</summary>
    public IReadOnlyList<SeenVirus> Viruses => viruses;

    public void Refresh()
    {
        var em = world.EntityManager;
        HasState = stateQuery.CalculateEntityCount() == 1;
        State = HasState ? stateQuery.GetSingleton<GameStateData>() : default;

        HasHero = heroQuery.CalculateEntityCount() == 1;
        if (HasHero)
        {
            var hero = heroQuery.GetSingletonEntity();
            HeroPosition = em.GetComponentData<Translation>(hero).Value;
            var forward = Vector3.Transform(Rotations.Forward, em.GetComponentData<Rotation>(hero).Value);
            var flat = new Vector2(forward.X, forward.Z);
            HeroForward = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : new Vector2(0f, -1f);
            HeroVelocity = em.HasComponent<Engine.Physics.PhysicsVelocity>(hero) ? em.GetComponentData<Engine.Physics.PhysicsVelocity>(hero).Linear : Vector3.Zero;
            HeroControlled = !em.HasComponent<MovementInputData>(hero)
                || em.GetComponentData<MovementInputData>(hero) is { CurRoleState: RoleState.Controled, IsFalling: false };
        }

        HasWeapon = weaponQuery.CalculateEntityCount() == 1;
        if (HasWeapon)
        {
            var weapon = weaponQuery.GetSingletonEntity();
            Weapon = em.GetComponentData<WeaponInputData>(weapon);
            WeaponParam = em.GetComponentData<WeaponParam>(weapon);
        }

        ReadPoint(em);
        ReadViruses(em);
    }

    // The next point is the nearest one not yet touched that still lies ahead of the hero (toward −z).
    private void ReadPoint(EntityManager em)
    {
        HasPoint = false;
        BarrierClosed = false;
        if (!HasHero) return;
        pointQuery.ToEntityArray(scratch);
        float bestZ = float.NegativeInfinity;
        foreach (var point in scratch)
        {
            var item = em.GetComponentData<ItemParam>(point);
            if (item.isCollected || item.itemType is not (ItemType.CheckPoint or ItemType.FinalPoint)) continue;
            var p = em.GetComponentData<Translation>(point).Value;
            if (p.Z > HeroPosition.Z + 2f || p.Z <= bestZ) continue;
            bestZ = p.Z;
            HasPoint = true;
            PointPosition = p;
            PointIsFinal = item.itemType == ItemType.FinalPoint;
            var front = item.controlChildEntity_A;
            BarrierClosed = em.HasComponent<Translation>(front) && em.GetComponentData<Translation>(front).Value.Y < p.Y + OpenBarrierLift;
        }
    }

    /// <summary>With the barrier still closed and none of the level's viruses left in sight, any virus this near will do.</summary>
    public const float StrayReach = 40f;

    // Viruses of the hero's level: on the floor, not behind the hero's last point, not beyond the next one.
    private void ReadViruses(EntityManager em)
    {
        viruses.Clear();
        if (!HasHero) return;
        virusQuery.ToEntityArray(scratch);
        float farZ = HasPoint ? PointPosition.Z : HeroPosition.Z - 40f;
        float nearZ = HasState && State.curRolePos != Vector3.Zero ? State.curRolePos.Z : HeroPosition.Z + 30f;
        Collect(em, farZ, nearZ);
        if (viruses.Count == 0 && BarrierClosed) Collect(em, HeroPosition.Z - StrayReach, HeroPosition.Z + StrayReach);

        var hero = HeroPosition;
        // Insertion sort: the list is short, and the order is the same from frame to frame.
        for (int i = 1; i < viruses.Count; i++)
        {
            var v = viruses[i];
            float d = Vector3.DistanceSquared(v.Position, hero);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(viruses[j].Position, hero) > d)
            {
                viruses[j + 1] = viruses[j];
                j--;
            }
            viruses[j + 1] = v;
        }
    }

    private void Collect(EntityManager em, float farZ, float nearZ)
    {
        foreach (var virus in scratch)
        {
            var p = em.GetComponentData<Translation>(virus).Value;
            if (p.Y < FallenBelow || p.Z < farZ || p.Z > nearZ) continue;
            if (em.HasComponent<MovementInputData>(virus) && em.GetComponentData<MovementInputData>(virus).IsFalling) continue;
            var v = em.HasComponent<Engine.Physics.PhysicsVelocity>(virus) ? em.GetComponentData<Engine.Physics.PhysicsVelocity>(virus).Linear : Vector3.Zero;
            viruses.Add(new SeenVirus(virus, p, v));
        }
    }
}
