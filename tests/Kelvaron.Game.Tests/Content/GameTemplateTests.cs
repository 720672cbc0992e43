/*
 * Converts the game's JSON templates one at a time and checks the resulting entity templates
 * against what gameplay needs of them. ConvertTemplate loads a resource path and returns the root
 * entity, whose components each test then reads through Em. One theory covers whatever templates
 * are found on disk, while the others name viruses, weapons, projectiles and zones and compare
 * their types, motion and tuning. The world is created without systems, so the values seen are
 * those the conversion left.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Content;

[Collection(GameContentCollection.Name)]
public sealed class GameTemplateTests : GameContentFixture
{
    /// <summary>
    /// Has to be static for MemberData, and reads the disk only, so no world exists yet when the
    /// rows are made. A new template file below the game folder gets its own row without any change
    /// here.
    /// </summary>
    public static TheoryData<string> Templates() => new(TemplatePaths());

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_game_template_loads_and_converts_into_an_entity_template(string path)
    {
        var entity = ConvertTemplate(path);

        Assert.True(Em.HasComponent<Prefab>(entity), $"{path} did not become an entity template");
        // Problems holds each message logged above Info level since the fixture was built, so a
        // mere warning during the load or the conversion fails the row too.
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData("Pref/Game/Viruses/Virus_Green", VirusType.Green)]
    [InlineData("Pref/Game/Viruses/Virus_Red", VirusType.Red)]
    [InlineData("Pref/Game/Viruses/Virus_Purple", VirusType.Purple)]
    [InlineData("Pref/Game/Viruses/Virus_Yellow", VirusType.Yellow)]
    public void A_virus_carries_what_the_virus_systems_ask_for_and_a_sound_tuning(string path, VirusType type)
    {
        var virus = ConvertTemplate(path);

        // The movement, shooting and animation systems each skip a virus that lacks one of these.
        Assert.True(Em.HasComponent<Tag_Virus>(virus));
        Assert.True(Em.HasComponent<MovementInputData>(virus));
        Assert.True(Em.HasComponent<SimpleAnim>(virus));
        Assert.True(Em.HasComponent<Rotation>(virus));
        // MotionOf derives the type from the velocity and mass components, so this also fails when
        // the conversion leaves out what a moving body needs.
        Assert.Equal(PhysicsMotionType.Dynamic, MotionOf(Em, virus));
        Assert.True(IsDrawn(virus), $"{path} has no look");

        var param = Em.GetComponentData<VirusParam>(virus);
        var movement = Em.GetComponentData<MovementParam>(virus);
        var shoot = Em.GetComponentData<ShootInput>(virus);
        Assert.Equal(type, param.Type);
        Assert.True(param.Range < param.FollowRange, "a virus gives up only beyond the range at which it starts to chase");
        Assert.True(param.HitPower > 0f);
        // Chasing after a long frame runs at 1.5 times the speed; that alone must never read as being knocked.
        Assert.True(movement.BeHitSpeed > 1.5f * movement.MovementSpeed, $"{path}: a chasing virus would count as knocked");
        Assert.True(movement.RotationSpeed > 0f && movement.MovementSpeed > 0f);

        // The red virus is the one that shoots. The other three must still have a ShootInput,
        // since it is read above for each row, but with the type None.
        Assert.Equal(type == VirusType.Red ? BulletType.Virus_Red : BulletType.None, shoot.Type);
        if (type == VirusType.Red)
        {
            Assert.True(shoot.ShootGap > 0.5f && shoot.BulletSpeed > 0f && shoot.BulletLife > 0f && shoot.BaseScale > 0f);
        }
    }

    [Theory]
    [InlineData("Pref/Game/Weapons/Weapon_Empty", WeaponType.Empty)]
    [InlineData("Pref/Game/Weapons/Weapon_FaceMask", WeaponType.FaceMask)]
    [InlineData("Pref/Game/Weapons/Weapon_BoxingGloves", WeaponType.BoxingGloves)]
    [InlineData("Pref/Game/Weapons/Weapon_WaterGun", WeaponType.WaterGun)]
    [InlineData("Pref/Game/Weapons/Weapon_Disinfect", WeaponType.Disinfect)]
    public void A_weapon_template_is_a_resting_weapon_of_its_type(string path, WeaponType type)
    {
        var weapon = ConvertTemplate(path);

        Assert.True(Em.HasComponent<Tag_Weapon>(weapon));
        var param = Em.GetComponentData<WeaponParam>(weapon);
        Assert.Equal(type, param.Type);
        // A template must hold no input: instances are copied from it, and a leftover value would
        // be present in each new weapon from its first frame.
        Assert.Equal(default, Em.GetComponentData<WeaponInputData>(weapon));
        Assert.True(param.ShootTime > 0f && param.BackTime > 0f && param.MaxTime > 0f);
        // Comparisons with infinity can succeed, so the speeds are checked for being finite; a
        // division by a zero time, for instance, would give infinity or NaN.
        Assert.True(float.IsFinite(param.ShootSpeed) && float.IsFinite(param.BackSpeed));
        Assert.True(param.BasePoint.Z < 0f, "the weapon rests in front of the hero, so its shots leave away from the hero");
        // The empty weapon shares the type, timing and rest point rules, but is not asked for a
        // body, a collider or a look.
        if (type == WeaponType.Empty)
        {
            return;
        }

        // Its pose is written every frame: a kinematic body that sweeps there pushes what it meets.
        Assert.Equal(PhysicsMotionType.Kinematic, MotionOf(Em, weapon));
        Assert.False(Em.GetComponentData<PhysicsCollider>(weapon).IsTrigger);
        Assert.True(IsDrawn(weapon), $"{path} has no look");
        // Compares two booleans, so it works both ways: the disinfectant sprayer must have the
        // effect component and the other weapons must not.
        Assert.Equal(type == WeaponType.Disinfect, Em.HasComponent<VFXInputData>(weapon));
        if (type == WeaponType.Disinfect)
        {
            Assert.Equal(VFXType.DisinfectWater, Em.GetComponentData<VFXInputData>(weapon).type);
        }
    }

    [Theory]
    [InlineData("Pref/Game/Bullets/Bullet_Red", VFXType.GreenBulet, false)]
    [InlineData("Pref/Game/Bullets/Bullet_WaterGun", VFXType.WaterGunBulet, true)]
    public void A_projectile_is_a_dynamic_body_that_reports_its_contacts(string path, VFXType effect, bool falls)
    {
        var bullet = ConvertTemplate(path);

        Assert.Equal(PhysicsMotionType.Dynamic, MotionOf(Em, bullet));
        var collider = Em.GetComponentData<PhysicsCollider>(bullet);
        Assert.True(collider.RaisesCollisionEvents, "a projectile that reports no contact is never spent by what it hits");
        Assert.False(collider.IsTrigger);
        // A missing gravity factor counts as full gravity. A falling projectile therefore passes
        // without the component or with the value 1, while one that does not fall must carry the
        // component with another value, such as 0.
        Assert.Equal(falls, !Em.HasComponent<PhysicsGravityFactor>(bullet) || Em.GetComponentData<PhysicsGravityFactor>(bullet).Value == 1f);
        var vfx = Em.GetComponentData<VFXInputData>(bullet);
        Assert.Equal(effect, vfx.type);
        // The flag must be false in the template, or each copy would start out marked as already
        // initialised.
        Assert.False(vfx.IsInited);
        Assert.True(IsDrawn(bullet));
    }

    [Theory]
    [InlineData("Pref/Game/Zones/Boom_WaterGun", TriggerZoneType.WaterGunBoomA, false)]
    [InlineData("Pref/Game/Zones/Boom_WaterGunBig", TriggerZoneType.WaterGunBoomB, true)]
    [InlineData("Pref/Game/Zones/TriggerZone_DisinfectFog", TriggerZoneType.DisinfectFog, false)]
    [InlineData("Pref/Game/Zones/TriggerZone_DisinfectFogB", TriggerZoneType.DisinfectFog, true)]
    [InlineData("Pref/Game/Zones/Boom_Boxing", TriggerZoneType.BoxingBoom, true)]
    public void A_zone_is_a_live_trigger_that_ages_and_pushes(string path, TriggerZoneType type, bool isBig)
    {
        var zone = ConvertTemplate(path);

        var param = Em.GetComponentData<TriggerZoneParam>(zone);
        Assert.Equal(type, param.type);
        Assert.Equal(isBig, param.isBig);
        // All three flags matter for a copy that is used as it is: it must be active from the
        // start, able to expire, and not yet collected.
        Assert.True(param.isActive && !param.isForever && !param.isCollected);
        // Both ends are included, so a lifetime of exactly 0.1 or 2 passes.
        Assert.InRange(param.lifeTime, 0.1f, 2f);
        Assert.True(param.power > 0f);
        Assert.True(Em.GetComponentData<PhysicsCollider>(zone).IsTrigger);
        // A fog cloud is launched with a velocity and carries what it covers along; it must move without falling.
        Assert.Equal(PhysicsMotionType.Kinematic, MotionOf(Em, zone));
    }

    [Fact]
    public void The_big_zones_reach_farther_than_their_small_counterparts()
    {
        // Size.X is taken as the reach of the trigger. Each call converts its template again, so
        // the two sides of a comparison share no entity.
        float Radius(string path) => Em.GetComponentData<PhysicsCollider>(ConvertTemplate(path)).Size.X;

        Assert.True(Radius("Pref/Game/Zones/Boom_WaterGunBig") > Radius("Pref/Game/Zones/Boom_WaterGun"));
        Assert.True(Radius("Pref/Game/Zones/TriggerZone_DisinfectFogB") > Radius("Pref/Game/Zones/TriggerZone_DisinfectFog"));
    }
}
