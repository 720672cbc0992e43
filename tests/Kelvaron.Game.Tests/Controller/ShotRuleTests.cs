/*
 * Checks what each weapon leaves in the world when it fires, and what that does to its power. The
 * constructor builds a scene object carrying the weapon manager and registers entity templates for
 * the water bullet and the boxing blast. Weapon then creates the weapon entity, Fire presses and
 * releases the button, and the tests look at the entities made. The manager and the weapon entity
 * stand at different places, so the positions show that shots start from the manager.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Controller;

/// <summary>Shots come from the weapon control system; the weapon manager's object stands at <see cref="ManagerAt"/>.</summary>
[Collection(ControllerCollection.Name)]
public sealed class ShotRuleTests : IDisposable
{
    private static readonly Vector3 ManagerAt = new(1f, 0.5f, 2f);
    /// <summary>
    /// A turn other than zero makes a shot that ignores the manager's rotation visible in its yaw
    /// and velocity.
    /// </summary>
    private static readonly Quaternion ManagerTurn = Rotations.FromEuler(0f, 40f, 0f);

    private readonly SavedDataScope data = new();
    private readonly ControllerWorld world = new();
    private readonly SceneObject managerObject;
    private readonly WeaponManager manager;

    public ShotRuleTests()
    {
        GameDataManager.Instance.loadData();
        GameDataManager.gameParam.isSound = false;
        SceneRuntime.StartNew();
        managerObject = new SceneObject("WeaponManager");
        // The object is inactive while its child, component and pose are put together, and is
        // switched on only when complete, so activation finds the child and the final pose in
        // place.
        managerObject.SetActive(false);
        // The child keeps its local pose, so it adds no shift and the expected positions can be
        // written from ManagerAt alone.
        new SceneObject("OffsetPoint").Transform.SetParent(managerObject.Transform, false);
        manager = managerObject.AddComponent<WeaponManager>();
        managerObject.Transform.SetPositionAndRotation(ManagerAt, ManagerTurn);
        managerObject.SetActive(true);

        var em = world.Sim.Em;
        em.AddComponentData(em.CreateEntity(), new BulletPrefData { Bullet_WaterGun = Template(), Boom_Boxing = Template() });
        world.StartPlay();
    }

    /// <summary>
    /// The manager's object goes first, while the world and the saved data still exist.
    /// </summary>
    public void Dispose()
    {
        SceneObject.DestroyImmediate(managerObject);
        world.Dispose();
        data.Dispose();
    }

    private EntityManager Em => world.Sim.Em;

    /// <summary>
    /// Placed far from the manager and unturned, so a copy that merely kept the template's pose
    /// would fail the position and rotation checks.
    /// </summary>
    private Entity Template()
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Prefab>(e);
        Em.AddComponentData(e, new Translation { Value = new Vector3(50f, 50f, 50f) });
        Em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        return e;
    }

    /// <summary>What the shots instantiated: everything posed but the hero and the weapon (templates are left out by queries).</summary>
    private Entity[] Made() =>
        [.. Em.CreateEntityQuery(ComponentType.ReadOnly<Translation>()).ToEntityArray().Where(e => !Em.HasComponent<Tag_Weapon>(e) && !Em.HasComponent<Tag_Player>(e))];

    /// <summary>
    /// Bullet data is what tells a projectile from a blast; both come from the same kind of
    /// template.
    /// </summary>
    private Entity[] Projectiles() => [.. Made().Where(e => Em.HasComponent<BulletInputData>(e))];

    private Entity[] Blasts() => [.. Made().Where(e => !Em.HasComponent<BulletInputData>(e))];

    private float[] PowerEvents => [.. world.Heard.Where(h => h.Name == "WeaponPowerAdd").Select(h => ((Ecs_GameHandler.EcsParam_EventArgs)h.Args).FloatParam)];

    /// <summary>
    /// The type is set on the manager and on the entity, and the two have to agree. A strong shot
    /// needs both the full flag and a power of 1.
    /// </summary>
    private Entity Weapon(WeaponType type, bool strong)
    {
        manager.CurWeaponType = type;
        var e = Em.CreateEntity();
        Em.AddComponent<Tag_Weapon>(e);
        // One unit to the side of the manager in x, so a shot starting here would not match the
        // expected positions.
        Em.AddComponentData(e, new Translation { Value = new Vector3(0f, 0.5f, 2f) });
        Em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        Em.AddComponentData(e, new CompositeScale { Value = Matrix4x4.Identity });
        Em.AddComponentData(e, new WeaponInputData { IsPowerMax = strong, CurPower = strong ? 1f : 0f });
        Em.AddComponentData(e, new WeaponParam
        {
            Type = type,
            Range = 10f,
            ShootTime = 0.25f,
            MaxTime = 0.5f,
            BackTime = 0.25f,
            ShootSpeed = 10f,
            BaseScale = Vector3.One,
        });
        return e;
    }

    /// <summary>Fires: after this the shot has started and nothing of its end has happened yet.</summary>
    private void Fire()
    {
        world.Touch();
        world.Release();
    }

    /// <summary>
    /// A normal shot raises no power event, while a strong one empties the power. The strong water
    /// gun reports zero twice, once as the shot starts and again by its end.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.WaterGun, false, 3, 0, new float[0])]
    [InlineData(WeaponType.WaterGun, true, 1, 0, new[] { 0f, 0f })]
    [InlineData(WeaponType.BoxingGloves, false, 0, 0, new float[0])]
    [InlineData(WeaponType.BoxingGloves, true, 0, 1, new[] { 0f })]
    [InlineData(WeaponType.FaceMask, true, 0, 0, new[] { 0f })]
    [InlineData(WeaponType.Disinfect, false, 0, 0, new float[0])]
    public void Each_weapon_leaves_its_own_projectiles_or_blast(WeaponType type, bool strong, int projectiles, int blasts, float[] power)
    {
        Weapon(type, strong);

        Fire();
        // The weapon's times add up to 0.25 + 0.5 + 0.25 = 1 second, which is 60 frames, so the
        // end of the shot and what it leaves behind are included.
        world.Sim.Run(60);

        Assert.Equal((projectiles, blasts), (Projectiles().Length, Blasts().Length));
        Assert.Equal(power, PowerEvents);
    }

    [Fact]
    public void A_normal_water_shot_fans_three_projectiles_from_the_muzzle()
    {
        Weapon(WeaponType.WaterGun, strong: false);

        Fire();

        var made = Projectiles();
        Assert.Equal(3, made.Length);
        // Sorted, because the order in which the three are made does not matter.
        var yaws = made.Select(e => MUtils.QuaternionToEuler(Em.GetComponentData<Rotation>(e).Value).Y).Order().ToArray();
        // The manager faces 40 degrees, and the outer projectiles turn 30 to either side of it.
        Assert.Equal([10f, 40f, 70f], yaws, (a, b) => MathF.Abs(a - b) < 1e-3f);
        foreach (var e in made)
        {
            var rotation = Em.GetComponentData<Rotation>(e).Value;
            // All three start at one point, 1.1 above the manager: (1, 1.6, 2).
            Assert.Equal(ManagerAt + new Vector3(0f, 1.1f, 0f), Em.GetComponentData<Translation>(e).Value);
            var velocity = Em.GetComponentData<PhysicsVelocity>(e);
            // Projectiles fly along their own negative z at speed 30. A small distance is allowed
            // because rotating a vector by a quaternion rounds.
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation) * -30f, velocity.Linear) < 1e-4f);
            Assert.Equal(Vector3.Zero, velocity.Angular);
            Assert.Equal(new VFXInputData { type = VFXType.WaterGunBulet, IsInited = false, scale = 1f }, Em.GetComponentData<VFXInputData>(e));
            Assert.Equal(Vector3.One, Em.GetComponentData<NonUniformScale>(e).Value);
            Assert.Equal(new BulletInputData { IsHero = true, type = 1, LifeTime = 0.5f, HitPower = 5f }, Em.GetComponentData<BulletInputData>(e));
            Assert.False(Em.GetComponentData<Tag_WaitInited>(e).IsRemoveAble);
        }
    }

    [Fact]
    public void A_strong_water_shot_makes_one_big_projectile_and_empties_the_power()
    {
        Weapon(WeaponType.WaterGun, strong: true);

        Fire();

        var e = Assert.Single(Projectiles());
        // Only the first of the two zero-power events has been raised, since the shot has not
        // ended yet.
        Assert.Equal([0f], PowerEvents);
        // The dot product of two equal unit quaternions is 1, so this requires practically the
        // same turn as the manager's, with no fan.
        Assert.True(Quaternion.Dot(ManagerTurn, Em.GetComponentData<Rotation>(e).Value) > 0.9999f);
        // Slower than a normal shot, 25 instead of 30, though it lives three times as long, 1.5
        // instead of 0.5, with the same hit power.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, ManagerTurn) * -25f, Em.GetComponentData<PhysicsVelocity>(e).Linear) < 1e-4f);
        Assert.Equal(2f, Em.GetComponentData<VFXInputData>(e).scale);
        Assert.Equal(new Vector3(1.5f), Em.GetComponentData<NonUniformScale>(e).Value);
        Assert.Equal(new BulletInputData { IsHero = true, type = 2, LifeTime = 1.5f, HitPower = 5f }, Em.GetComponentData<BulletInputData>(e));
    }

    [Fact]
    public void The_boxing_blast_lands_on_the_ground_below_the_weapon_manager()
    {
        Weapon(WeaponType.BoxingGloves, strong: true);

        Fire();
        world.Sim.Run(60);

        var blast = Assert.Single(Blasts());
        // Takes x and z from the manager and sets the height to zero, giving (1, 0, 2).
        Assert.Equal(ManagerAt with { Y = 0f }, Em.GetComponentData<Translation>(blast).Value);
        // A copy still marked as a prefab would stay hidden from ordinary queries.
        Assert.False(Em.HasComponent<Prefab>(blast));
    }
}
