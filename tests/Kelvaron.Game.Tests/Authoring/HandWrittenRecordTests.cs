/*
 * Checks authoring components whose conversion does more than copy fields: the weapon derives
 * speeds and a base scale, a moving piece gains a scale matrix, and an animation gets its starting
 * flags. Each test builds scene objects, converts them through the fixture and reads the
 * components from the resulting entity.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Authoring;

public sealed class HandWrittenRecordTests : AuthoringFixture
{
    /// <summary>
    /// A disabled weapon still gets an entity, but without either weapon component, so the test
    /// returns before reading them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Weapon_converts_with_its_defaults_only_when_enabled(bool enabled)
    {
        var hero = new SceneObject("Hero");
        // The parent is scaled by 2 to tell local from world scale: BaseScale must be the weapon's
        // own 1.5, 1.5, 0.5 and not 3, 3, 1.
        hero.Transform.LocalScale = new Vector3(2, 2, 2);
        var weapon = new SceneObject("Weapon");
        weapon.Transform.SetParent(hero.Transform, worldPositionStays: false);
        weapon.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.5f);
        weapon.AddComponent<WeaponAuthoring>().Enabled = enabled;

        var entity = Convert(hero).GetPrimaryEntity(weapon);

        Assert.Equal(enabled, Em.HasComponent<WeaponParam>(entity));
        Assert.Equal(enabled, Em.HasComponent<WeaponInputData>(entity));
        if (!enabled)
        {
            return;
        }

        var param = Em.GetComponentData<WeaponParam>(entity);
        // Both speeds of 20 are derived, as range 10 divided by a time of 0.5.
        Assert.Equal(
            (WeaponType.FaceMask, 10f, 0.5f, 1f, 0.5f, 20f, 20f, 5f, Vector3.Zero, new Vector3(1.5f, 1.5f, 0.5f)),
            (param.Type, param.Range, param.ShootTime, param.MaxTime, param.BackTime, param.ShootSpeed, param.BackSpeed,
                param.ShootPower, param.BasePoint, param.BaseScale));
        Assert.Equal(default, Em.GetComponentData<WeaponInputData>(entity));
        // The weapon control resizes the weapon through its scale matrix, which must start at the rest scale.
        Assert.Equal(Matrix4x4.CreateScale(1.5f, 1.5f, 0.5f), Em.GetComponentData<Kelvaron.Engine.Ecs.Transforms.CompositeScale>(entity).Value);
    }

    [Fact]
    public void A_moving_piece_gets_a_scale_matrix_to_hide_by()
    {
        var piece = new SceneObject("Blinker");
        // Three different factors make a swapped axis visible in the matrix.
        piece.Transform.LocalScale = new Vector3(3, 1, 2);
        piece.AddComponent<DynamicMovementDataAuthoring>().Type = DynamicMoveType.HideAndShow;

        var entity = Convert(piece).GetPrimaryEntity(piece);

        Assert.Equal(DynamicMoveType.HideAndShow, Em.GetComponentData<DynamicMovementData>(entity).Type);
        Assert.Equal(Matrix4x4.CreateScale(3, 1, 2), Em.GetComponentData<Kelvaron.Engine.Ecs.Transforms.CompositeScale>(entity).Value);
    }

    /// <summary>
    /// Shoot and back times differ here, so exchanging them would show: 6 / 0.3 = 20 for the way
    /// out and 6 / 1.2 = 5 for the way back.
    /// </summary>
    [Fact]
    public void Weapon_speeds_follow_its_range_and_times()
    {
        var holder = new SceneObject("Gloves");
        var weapon = holder.AddComponent<WeaponAuthoring>();
        (weapon.Type, weapon.Range, weapon.ShootTime, weapon.BackTime) = (WeaponType.BoxingGloves, 6f, 0.3f, 1.2f);

        var param = Em.GetComponentData<WeaponParam>(Convert(holder).GetPrimaryEntity(holder));

        Assert.Equal((WeaponType.BoxingGloves, 20f, 5f), (param.Type, param.ShootSpeed, param.BackSpeed));
    }

    [Fact]
    public void Simple_anim_starts_at_its_clip_waiting_for_its_first_frame()
    {
        var holder = new SceneObject("Virus");
        var defaults = holder.AddComponent<SimpleAnimAuthoring>();
        var other = new SceneObject("Prop");
        var configured = other.AddComponent<SimpleAnimAuthoring>();
        (configured.ClipIndex, configured.RandomizeStartTime, configured.RandomzeMinMaxSpeed) = (3, true, new Vector2(0.8f, 1.2f));

        // Both objects go through one conversion, so settings of the configured one that leaked
        // into the default one would fail the first comparison.
        var conversion = Convert(holder, other);

        var anim = Em.GetComponentData<SimpleAnim>(conversion.GetPrimaryEntity(holder));
        Assert.Equal((0, false, 0, 1f, true, false, Vector2.One, false),
            (anim.ClipIndex, anim.IsInited, anim.NextClipIndex, anim.Speed, anim.IsFirstFrame, anim.RandomizeStartTime,
                anim.RandomizeMinMaxSpeed, anim.IsChangeAnim));
        anim = Em.GetComponentData<SimpleAnim>(conversion.GetPrimaryEntity(other));
        // IsFirstFrame starts true here as well, whatever the clip and speed settings are.
        Assert.Equal((3, true, new Vector2(0.8f, 1.2f), true), (anim.ClipIndex, anim.RandomizeStartTime, anim.RandomizeMinMaxSpeed, anim.IsFirstFrame));
        Assert.Equal(Vector2.One, defaults.RandomzeMinMaxSpeed);
    }
}
