/*
 * Loads the main scene once per test and inspects what it converted to, without running any
 * systems. The constructor directs the conversion into the fixture's world; All, Singleton and
 * Hero then find entities there, and fail the test when something expected once is missing or
 * doubled. Some tests check the scene itself: hero, floor, camera and game state. Others follow
 * the template singletons to the virus, weapon, bullet and zone templates, and compare their
 * types, masses, speeds and collision filters with each other.
 */
using System.Reflection;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Content;

[Collection(GameContentCollection.Name)]
public sealed class MainSceneTests : GameContentFixture
{
    /// <summary>The level factor of the virus systems from level 200 on.</summary>
    private const float TopLevelFactor = 1.62f;

    public MainSceneTests()
    {
        // Has to come before LoadScene, which converts the scene's objects into whichever world is
        // set at that time.
        SceneConversion.For(Runtime).World = World;
        // The map manager streams levels into the default world.
        World.DefaultGameObjectInjectionWorld = World;
        // The logged problems become the failure message, so a failed load tells its cause in each
        // test of the class.
        Assert.True(SceneManager.LoadScene("Main"), string.Join("; ", Problems));
    }

    private Entity[] All<T>() => Em.CreateEntityQuery(ComponentType.ReadOnly<T>()).ToEntityArray();

    /// <summary>
    /// Looked up anew on each use, and fails both when there is no hero and when there are two.
    /// </summary>
    private Entity Hero => Assert.Single(All<Tag_Player>());

    private T Singleton<T>()
        where T : struct => Em.GetComponentData<T>(Assert.Single(All<T>()));

    [Fact]
    public void The_scene_loads_and_converts_without_a_complaint()
    {
        // Covers warnings as well as errors, and must be empty for the load and the conversion
        // together, since both ran in the constructor.
        Assert.Empty(Problems);
        Assert.NotNull(SceneObject.Find("GameRoot")?.GetComponent<GameRoot>());
        Assert.NotNull(SceneObject.Find("Canvas"));
        Assert.NotNull(SceneCamera.Main);
        Assert.NotNull(SceneLight.Main);
    }

    [Fact]
    public void There_is_one_game_state_and_it_waits_for_the_start()
    {
        Assert.Equal(GameStateData.State.WaitingToStart, Singleton<GameStateData>().state);
    }

    [Fact]
    public void The_hero_is_one_steerable_animated_body()
    {
        var hero = Hero;

        Assert.Equal(-1, Em.GetComponentData<TouchInputData>(hero).touchType);
        var movement = Em.GetComponentData<MovementInputData>(hero);
        Assert.Equal(RoleState.Controled, movement.CurRoleState);
        Assert.True(movement.IsActive && !movement.IsFalling);
        Assert.True(movement.BehitInvincibleTimeParam > 0f, "without invincibility a crowd knocks the hero every frame");
        var param = Em.GetComponentData<MovementParam>(hero);
        Assert.True(param.MaxMovementSpeed > 0f && param.RotationSpeed > 0f);
        Assert.True(Em.GetComponentData<SimpleAnim>(hero).IsFirstFrame);
        Assert.Equal(VFXType.Role, Em.GetComponentData<VFXInputData>(hero).type);
        Assert.True(Em.HasComponent<Tag_WaitInited>(hero));
        Assert.True(IsDrawn(hero));
        // Input is expected on the hero alone; a second entity with TouchInputData would fail here
        // even if the hero itself is right.
        Assert.Single(All<TouchInputData>());
    }

    [Fact]
    public void The_hero_body_is_a_dynamic_capsule_that_turns_only_about_the_vertical()
    {
        var hero = Hero;

        Assert.Equal(PhysicsMotionType.Dynamic, MotionOf(Em, hero));
        var collider = Em.GetComponentData<PhysicsCollider>(hero);
        Assert.Equal(ColliderShape.Capsule, collider.Shape);
        Assert.True(collider.RaisesCollisionEvents, "hits by viruses and bullets are found through the hero's contacts");
        var inertia = Em.GetComponentData<PhysicsMass>(hero).InverseInertia;
        // A zero inverse inertia means that no torque can turn the body about that axis. With X
        // and Z at zero the capsule cannot tip over, while the positive Y lets it turn to face its
        // way.
        Assert.Equal(0f, inertia.X);
        Assert.Equal(0f, inertia.Z);
        Assert.True(inertia.Y > 0f);
    }

    [Fact]
    public void The_hero_stands_on_a_static_floor()
    {
        var hero = Hero;
        var p = PositionOf(hero);
        var heroCollider = Em.GetComponentData<PhysicsCollider>(hero);
        // Size.Y is the full height of the capsule, so half of it lies below the centre. At height
        // 1, with no offset and a Size.Y of 2, the feet are at 0.
        var feet = p.Y + heroCollider.Offset.Y - heroCollider.Size.Y * 0.5f;

        var floors = Em.CreateEntityQuery(ComponentType.ReadOnly<PhysicsCollider>()).ToEntityArray()
            .Where(e => MotionOf(Em, e) == PhysicsMotionType.Static && Em.GetComponentData<PhysicsCollider>(e).Shape == ColliderShape.Box)
            .Where(e =>
            {
                var c = Em.GetComponentData<PhysicsCollider>(e);
                var centre = PositionOf(e) + c.Offset;
                var half = c.Size * 0.5f;
                // The top face must be within 0.05 of the feet, and the hero's centre must lie
                // inside the box by more than Size.X on both sides, so that the body does not
                // overhang an edge. With a half width of 5 and a Size.X of 0.5, the centre may be
                // up to 4.5 away.
                return MathF.Abs(centre.Y + half.Y - feet) < 0.05f
                    && MathF.Abs(p.X - centre.X) < half.X - heroCollider.Size.X
                    && MathF.Abs(p.Z - centre.Z) < half.Z - heroCollider.Size.X;
            });

        // Exactly one box may qualify: none would let the hero fall, and two would mean floors
        // lying over each other at the start.
        var floor = Assert.Single(floors);
        Assert.True(IsDrawn(floor));
    }

    [Fact]
    public void The_camera_follows_the_object_that_tracks_the_hero()
    {
        var follow = SceneObject.Find("Main Camera")?.GetComponent<CameraSmoothFollow>();
        Assert.NotNull(follow);
        Assert.NotNull(follow.GetComponent<SceneCamera>());
        // The tracker sits on the camera's target, which makes a chain: the camera follows the
        // target, and the target follows the hero's entity.
        var tracker = follow.Target?.GetComponent<EntityTracker>();
        Assert.NotNull(tracker);
        Assert.Equal(Hero, tracker.EntityToTrack);
        // The offset to the target is taken at the first frame, before the tracker has moved it.
        Assert.Equal(PositionOf(Hero), follow.Target!.Transform.Position);
        Assert.True(follow.Transform.Position.Z > PositionOf(Hero).Z, "the camera looks ahead, toward -z, from behind the hero");
    }

    public static TheoryData<Type> TemplateSingletons() => [typeof(BulletPrefData), typeof(VirusAuthoring), typeof(WeaponPrerfAuthoring)];

    [Theory]
    [MemberData(nameof(TemplateSingletons))]
    public void Every_template_of_a_template_singleton_is_an_entity_template(Type singleton)
    {
        var holder = Assert.Single(Em.CreateEntityQuery(ComponentType.ReadOnly(singleton)).ToEntityArray());
        // The component type is known only at run time, so the generic getter is closed over it by
        // reflection. GetMethod by name alone throws if EntityManager has several public overloads
        // of GetComponentData.
        var value = typeof(EntityManager).GetMethod(nameof(EntityManager.GetComponentData))!.MakeGenericMethod(singleton).Invoke(Em, [holder])!;

        // Picks up public Entity fields by type, so a template slot added later is checked without
        // a change here. The check for emptiness keeps the loop from passing with nothing to look
        // at.
        var fields = singleton.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(Entity)).ToArray();
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            var template = (Entity)field.GetValue(value)!;
            Assert.True(Em.HasComponent<Prefab>(template), $"{singleton.Name}.{field.Name} is not an entity template");
        }
    }

    [Fact]
    public void The_template_slots_hold_the_kinds_they_are_named_for()
    {
        var viruses = Singleton<VirusAuthoring>();
        // Compares sequences, so the order counts: slot A must be green, B red, C purple and D
        // yellow. Code that picks a virus by slot depends on it.
        Assert.Equal(
            [VirusType.Green, VirusType.Red, VirusType.Purple, VirusType.Yellow],
            new[] { viruses.Virus_A, viruses.Virus_B, viruses.Virus_C, viruses.Virus_D }.Select(v => Em.GetComponentData<VirusParam>(v).Type));

        var weapons = Singleton<WeaponPrerfAuthoring>();
        Assert.Equal(
            [WeaponType.Empty, WeaponType.FaceMask, WeaponType.BoxingGloves, WeaponType.WaterGun, WeaponType.Disinfect],
            new[] { weapons.Empty, weapons.FaceMask, weapons.BoxingGloves, weapons.WaterGun, weapons.Disinfect }.Select(w => Em.GetComponentData<WeaponParam>(w).Type));

        var bullets = Singleton<BulletPrefData>();
        Assert.Equal(TriggerZoneType.BoxingBoom, Em.GetComponentData<TriggerZoneParam>(bullets.Boom_Boxing).type);
        Assert.Equal(TriggerZoneType.WaterGunBoomA, Em.GetComponentData<TriggerZoneParam>(bullets.Boom_WaterGun).type);
        Assert.Equal(TriggerZoneType.WaterGunBoomB, Em.GetComponentData<TriggerZoneParam>(bullets.Boom_WaterGunBig).type);
        // Both fog templates have the same zone type, so the size flag is what tells a swapped
        // pair apart.
        Assert.False(Em.GetComponentData<TriggerZoneParam>(bullets.TriggerZone_DisinfectFog).isBig);
        Assert.True(Em.GetComponentData<TriggerZoneParam>(bullets.TriggerZone_DisinfectFogB).isBig);
        Assert.Equal(VFXType.GreenBulet, Em.GetComponentData<VFXInputData>(bullets.Bullet_Red).type);
        Assert.Equal(VFXType.WaterGunBulet, Em.GetComponentData<VFXInputData>(bullets.Bullet_WaterGun).type);
    }

    [Fact]
    public void The_virus_of_the_fourth_slot_is_the_heaviest()
    {
        // Its falls charge the weapon five times faster, so it is the one that is hardest to push.
        var viruses = Singleton<VirusAuthoring>();
        var masses = new[] { viruses.Virus_A, viruses.Virus_B, viruses.Virus_C, viruses.Virus_D }
            .Select(v => Em.GetComponentData<PhysicsMass>(v).Mass).ToArray();
        // Being equal to the maximum still allows a tie; the next assertion, against the first
        // three masses alone, rules that out.
        Assert.Equal(masses.Max(), masses[3]);
        Assert.True(masses[3] > masses[..3].Max());
    }

    [Fact]
    public void The_tuning_lets_the_hero_outrun_every_virus_and_every_blow_knock_one()
    {
        var heroSpeed = Em.GetComponentData<MovementParam>(Hero).MaxMovementSpeed;
        var slots = Singleton<VirusAuthoring>();
        var viruses = new[] { slots.Virus_A, slots.Virus_B, slots.Virus_C, slots.Virus_D }.Select(v => Em.GetComponentData<MovementParam>(v)).ToArray();
        var weapons = Singleton<WeaponPrerfAuthoring>();

        foreach (var virus in viruses)
        {
            // With a hero speed of 10 the limit is 7, so a virus may have a base speed of at most
            // about 4.32, as 1.62 * 4.32 is just under 7.
            Assert.True(TopLevelFactor * virus.MovementSpeed <= 0.7f * heroSpeed, "at the top level factor a virus still chases well below the hero's top speed");
        }

        // Only the two melee weapons are held to this rule, because here the weapon's own
        // ShootSpeed is what has to exceed the knock threshold.
        foreach (var melee in new[] { weapons.FaceMask, weapons.BoxingGloves })
        {
            var shootSpeed = Em.GetComponentData<WeaponParam>(melee).ShootSpeed;
            // The threshold is taken from the virus that is hardest to knock and raised by the
            // level factor. If the highest BeHitSpeed were 4, the weapon would need a speed of at
            // least 6.48.
            Assert.True(shootSpeed >= TopLevelFactor * viruses.Max(v => v.BeHitSpeed), "a blow at full reach must knock any virus at any level");
        }
    }

    public enum Body
    {
        Hero,
        Virus_Green,
        Virus_Red,
        Virus_Yellow,
        FaceMask,
        BoxingGloves,
        Bullet_Red,
        Bullet_WaterGun,
        Boom_WaterGun,
        Boom_Boxing,
        TriggerZone_DisinfectFog,
    }

    /// <summary>
    /// Each pair is listed in one order only, because Meet gives the same answer both ways: each
    /// collider's group must be in the other's mask. Changing a layer on one template can therefore
    /// flip several rows.
    /// </summary>
    [Theory]
    [InlineData(Body.Hero, Body.Virus_Green, true)]
    [InlineData(Body.Hero, Body.Bullet_Red, true)]
    [InlineData(Body.Hero, Body.FaceMask, false)] // the carried weapon would shove the hero
    [InlineData(Body.Hero, Body.Bullet_WaterGun, false)] // the hero's own shot would knock it back at the muzzle
    [InlineData(Body.Hero, Body.Boom_WaterGun, false)]
    [InlineData(Body.Hero, Body.Boom_Boxing, false)]
    [InlineData(Body.Hero, Body.TriggerZone_DisinfectFog, false)]
    [InlineData(Body.Virus_Red, Body.Bullet_Red, false)] // a bullet starts inside its shooter and would be spent at once
    [InlineData(Body.Bullet_WaterGun, Body.Bullet_WaterGun, false)] // the three of a fan start at one point
    [InlineData(Body.Bullet_WaterGun, Body.FaceMask, false)]
    [InlineData(Body.Virus_Green, Body.Bullet_WaterGun, true)]
    [InlineData(Body.Virus_Green, Body.FaceMask, true)]
    [InlineData(Body.Virus_Green, Body.Virus_Yellow, true)]
    [InlineData(Body.Virus_Yellow, Body.Boom_Boxing, true)]
    [InlineData(Body.Virus_Red, Body.TriggerZone_DisinfectFog, true)]
    [InlineData(Body.BoxingGloves, Body.Bullet_Red, true)] // the weapon stops a bullet
    [InlineData(Body.Bullet_WaterGun, Body.Bullet_Red, true)]
    [InlineData(Body.FaceMask, Body.Boom_Boxing, false)]
    public void Which_bodies_meet(Body a, Body b, bool meet)
    {
        Assert.Equal(meet, Meet(ColliderOf(a), ColliderOf(b)));
    }

    private PhysicsCollider ColliderOf(Body body)
    {
        var viruses = Singleton<VirusAuthoring>();
        var weapons = Singleton<WeaponPrerfAuthoring>();
        var bullets = Singleton<BulletPrefData>();
        // The hero is the entity placed in the scene, while the rest are templates, whose filters
        // can be read without making a copy. The last arm takes whatever is not named above it, so
        // a new member of Body needs an arm of its own or it gets the fog's collider.
        var entity = body switch
        {
            Body.Hero => Hero,
            Body.Virus_Green => viruses.Virus_A,
            Body.Virus_Red => viruses.Virus_B,
            Body.Virus_Yellow => viruses.Virus_D,
            Body.FaceMask => weapons.FaceMask,
            Body.BoxingGloves => weapons.BoxingGloves,
            Body.Bullet_Red => bullets.Bullet_Red,
            Body.Bullet_WaterGun => bullets.Bullet_WaterGun,
            Body.Boom_WaterGun => bullets.Boom_WaterGun,
            Body.Boom_Boxing => bullets.Boom_Boxing,
            _ => bullets.TriggerZone_DisinfectFog,
        };
        return Em.GetComponentData<PhysicsCollider>(entity);
    }
}
