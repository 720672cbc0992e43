/*
 * Exercises the weapon manager through a WeaponScope, which builds the scene, the world and the
 * saved record for one test and tears them down again. A change of weapon leaves a request entity
 * in the world, and the spawner system turns it into a weapon entity only when frames run. Tests
 * that never run a frame therefore look at the request, while those that do can also look at the
 * weapon. The manager's instance and the saved record are static, so the class joins the
 * collection that does not run in parallel.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.WeaponSwitch;

[Collection(WeaponSwitchCollection.Name)]
public sealed class WeaponManagerTests
{
    /// <summary>
    /// An index from 0 to 4 would name a weapon directly, as 3 does in the first row. The others
    /// lie outside that range and step to the weapon after the current one: WaterGun (3) with 5
    /// gives Disinfect (4), and Disinfect with 7 wraps round to Empty (0).
    /// </summary>
    [Theory]
    [InlineData(WeaponType.FaceMask, 3, WeaponType.WaterGun)]
    [InlineData(WeaponType.BoxingGloves, -1, WeaponType.WaterGun)]
    [InlineData(WeaponType.WaterGun, 5, WeaponType.Disinfect)]
    [InlineData(WeaponType.Disinfect, 7, WeaponType.Empty)]
    [InlineData(WeaponType.Empty, 99, WeaponType.FaceMask)]
    public void A_change_asks_for_the_weapon_moves_the_muzzle_saves_and_calls_back(WeaponType from, int index, WeaponType expected)
    {
        using var scope = new WeaponScope(preset: from);
        bool? heard = null;

        scope.Manager.ChangeWeapon(index, true, isForce => heard = isForce);

        Assert.Equal(expected, scope.Manager.CurWeaponType);
        var request = scope.Requests.GetSingleton<SpanwerData_Weapon>();
        Assert.Equal(expected, request.type);
        // The template's offset is added to the hero's position: for WaterGun, (0, 0.3, 0.7) + (3,
        // 0, -20) gives (3, 0.3, -19.3).
        Assert.Equal(WeaponScope.TemplatePositions[(int)expected] + scope.Role.Transform.Position, request.Pos);
        Assert.True(Quaternion.Dot(scope.Manager.Transform.Rotation, request.Rot) > 0.9999f);
        Assert.Equal(WeaponScope.RenderPositions[(int)expected], scope.Manager.OffsetP!.LocalPosition);
        Assert.Equal((int)expected, WeaponScope.Saved.curWeaponType);
        Assert.Equal(true, heard);
    }

    [Fact]
    public void Asking_for_the_weapon_already_carried_does_nothing()
    {
        // The saved weapon 4 differs from the carried weapon 2, so an unwanted save would show up
        // as a changed record.
        using var scope = new WeaponScope(preset: WeaponType.BoxingGloves, savedWeapon: 4);
        var called = false;

        scope.Manager.ChangeWeapon(2, false, _ => called = true);

        Assert.Equal(WeaponType.BoxingGloves, scope.Manager.CurWeaponType);
        Assert.True(scope.Requests.IsEmpty);
        Assert.Equal(4, WeaponScope.Saved.curWeaponType);
        Assert.False(called);
    }

    [Fact]
    public void At_creation_the_muzzle_is_found_and_centred_and_the_weapon_count_follows_the_templates()
    {
        using var scope = new WeaponScope();

        Assert.Same(WeaponManager.Instance, scope.Manager);
        Assert.Equal("OffsetPoint", scope.Manager.OffsetP!.Name);
        // The scope puts the muzzle at (5, 5, 5), so zero here shows that the manager moved it.
        Assert.Equal(Vector3.Zero, scope.Manager.OffsetP.LocalPosition);
        // Five template objects are supplied, but index 0 is the empty hand and is not counted.
        Assert.Equal(4, scope.Manager.WeaponMaxCount);
        Assert.Same(scope.Manager.SceneObject, Ecs_GameHandler.WeaponManagerObject!());
    }

    [Fact]
    public void The_saved_weapon_arrives_four_tenths_of_a_second_after_the_first_frame_and_is_bound_a_moment_later()
    {
        using var scope = new WeaponScope(savedWeapon: 3);

        // Seven frames of 0.05 s stop short of the 0.4 s delay; the two frames of the next run
        // carry the clock past it.
        scope.Run(0.35f);
        Assert.True(scope.Requests.IsEmpty);
        Assert.True(scope.Weapons.IsEmpty);

        scope.Run(0.1f);
        Assert.Equal(WeaponType.WaterGun, scope.Manager.CurWeaponType);

        scope.Run(0.3f);
        var weapon = scope.Weapons.GetSingletonEntity();
        Assert.Equal(WeaponType.WaterGun, scope.Sim.Get<WeaponParam>(weapon).Type);
        // The link runs both ways: the entity holds the manager's Transform, and the manager's
        // tracker holds the entity.
        Assert.Same(scope.Manager.Transform, scope.Sim.Em.GetComponentObject<Transform>(weapon));
        Assert.Equal(weapon, scope.Manager.GetComponent<EntityTracker>()!.EntityToTrack);
    }

    [Fact]
    public void A_weapon_preset_by_the_scene_is_kept_and_nothing_is_spawned_at_start_up()
    {
        using var scope = new WeaponScope(preset: WeaponType.Disinfect, savedWeapon: 1);

        scope.Run(1f);

        Assert.Equal(WeaponType.Disinfect, scope.Manager.CurWeaponType);
        Assert.True(scope.Requests.IsEmpty);
        Assert.True(scope.Weapons.IsEmpty);
    }

    [Fact]
    public void A_manager_that_goes_before_its_start_up_call_asks_for_no_weapon()
    {
        using var scope = new WeaponScope(savedWeapon: 2);
        // One frame lets the start-up delay begin. The second that follows the destruction
        // outlasts it, so a delayed call that survived would leave a request or a weapon behind.
        scope.Frame();

        SceneObject.Destroy(scope.Manager.SceneObject);
        scope.Run(1f);

        Assert.True(scope.Requests.IsEmpty);
        Assert.True(scope.Weapons.IsEmpty);
        Assert.Null(WeaponManager.Instance);
    }

    [Fact]
    public void The_power_glow_starts_empty_follows_the_current_weapon_and_a_new_weapon_shows_its_own_empty_gauge()
    {
        using var scope = new WeaponScope(preset: WeaponType.FaceMask);
        foreach (var material in scope.Materials)
        {
            // A value other than zero is needed here to show that start-up resets the gauge.
            material.SetFloat("_Power", 0.7f);
        }

        scope.Frame();
        Assert.All(scope.Materials, m => Assert.Equal(0f, m.GetFloat("_Power")));

        // The glow goes to the material of the weapon named in the call, at its index minus one,
        // although FaceMask is the one carried. Empty has no material, so its 0.5 lands nowhere.
        scope.Manager.SetPowerGlow(WeaponType.WaterGun, 0.8f);
        scope.Manager.SetPowerGlow(WeaponType.Empty, 0.5f);
        Assert.Equal([0f, 0f, 0.8f, 0f], scope.Materials.Select(m => m.GetFloat("_Power")));

        // WaterGun still holds 0.8 from above, so the zero that follows comes from the change
        // itself.
        scope.Manager.ChangeWeapon(3, false, null);
        Assert.Equal(0f, scope.Materials[2].GetFloat("_Power"));
        Assert.Equal(scope.Materials, GameManager.Links.WeaponMaterials!());
        Assert.Equal(WeaponType.WaterGun, GameManager.Links.WeaponCurType!());
    }

    [Fact]
    public void Unless_given_the_glow_materials_are_the_shared_materials_the_weapons_are_drawn_with()
    {
        using var scope = new WeaponScope(preset: WeaponType.FaceMask, configure: manager =>
        {
            // With no materials given, the manager has to collect them from the templates'
            // "Render" children. This callback runs before the manager's object is activated, so
            // the renderers are in place in time. Index 0 is skipped because the empty hand has no
            // material.
            manager.WeaponMaterials = [];
            for (var i = 1; i < manager.WeaponPerfabs.Length; i++)
            {
                var renderer = manager.WeaponPerfabs[i]!.Transform.Find("Render")!.SceneObject.AddComponent<MeshRendererAuthoring>();
                renderer.Material = $"WeaponSwitchTest_{i}";
            }
        });

        Assert.Equal(
            Enumerable.Range(1, 4).Select(i => RenderAssets.GetMaterial($"WeaponSwitchTest_{i}", ShaderKind.Lit, null)),
            scope.Manager.WeaponMaterials);
    }
}
