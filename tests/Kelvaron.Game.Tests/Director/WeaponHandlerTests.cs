/*
 * Calls the director's weapon handlers directly and checks what follows: recorded sounds and
 * effects, particle settings, material values and the super-kill count. Each test opens a
 * DirectorScene, then has Armed point the static GameManager.Links at a hero, a weapon and a
 * weapon type before it calls a handler. The spray tests also call Sprayer before the shot, so
 * that CurWeaponVFX holds a splash to change. Sounds and effects come back as strings in
 * scene.Services, and time for the delayed shrink passes through RunDelayedCalls.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using EcsArgs = Kelvaron.Game.Ecs_GameHandler.EcsParam_EventArgs;

namespace Kelvaron.Game.Tests.Director;

[Collection(DirectorCollection.Name)]
public sealed class WeaponHandlerTests
{
    /// <summary>
    /// Hero and weapon stand at different points, so the expected strings show which one an effect
    /// was placed by: "(2, 0, -10)" is the hero, "(2, 3, -12)" is two units above the weapon, and
    /// "(2, 0, -12)" is the weapon's x and z at height 0. The links are static, so the latest call
    /// decides what the handlers see.
    /// </summary>
    private static (GameManager Director, SceneObject Weapon) Armed(DirectorScene scene, WeaponType type)
    {
        var director = scene.Started();
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(2, 0, -10);
        var weapon = new SceneObject("Weapon");
        weapon.Transform.Position = new Vector3(2, 1, -12);
        GameManager.Links.RolerObject = () => hero;
        GameManager.Links.WeaponObject = () => weapon;
        GameManager.Links.WeaponCurType = () => type;
        return (director, weapon);
    }

    /// <summary>
    /// The mask answers in phase 0 at either strength, while the gloves answer in phase 0 when
    /// normal and in phase 1 when strong. The Disinfect row stays silent because no Sprayer is set
    /// up here; with one, the same strong shot plays a sound.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.FaceMask, 0, false, new[] { "Sound Shoot_Mask 0.8 1 0", "Effect 1 (2, 0, -10)" }, 0)]
    [InlineData(WeaponType.FaceMask, 0, true, new[] { "Sound Shoot_Mask_MAX 0.9 1 0", "Effect 4 (2, 3, -12) under Weapon" }, 1)]
    [InlineData(WeaponType.FaceMask, 1, true, new string[0], 0)]
    [InlineData(WeaponType.BoxingGloves, 0, false, new[] { "Sound Shoot_Boxing 0.7 1 0", "Effect 2 (2, 0, -10)" }, 0)]
    [InlineData(WeaponType.BoxingGloves, 1, false, new string[0], 0)]
    [InlineData(WeaponType.BoxingGloves, 0, true, new string[0], 0)]
    [InlineData(WeaponType.BoxingGloves, 1, true, new[] { "Sound Shoot_Boxing 0.9 1.2 0", "Effect 5 (2, 0, -12)" }, 0)]
    [InlineData(WeaponType.WaterGun, 0, true, new string[0], 0)]
    [InlineData(WeaponType.Empty, 0, false, new string[0], 0)]
    [InlineData(WeaponType.Disinfect, 0, true, new string[0], 0)]
    public void Shots_sound_and_show_their_blow_by_weapon_phase_and_strength(WeaponType type, int phase, bool strong, string[] expected, int superKills)
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, type);

        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = phase, BoolParam = strong });

        // The whole list is compared in order, so an extra, missing or reordered call fails the
        // row.
        Assert.Equal(expected, scene.Services.Calls);
        Assert.Equal(superKills, DirectorScene.Data.superKillNum);
    }

    /// <summary>
    /// Hangs a particle effect on a child named by GameManager.SpraySplashChild and makes the
    /// parent the current weapon effect. It returns the child's particle system, so a test can read
    /// the ranges that the handler writes.
    /// </summary>
    private static ParticleSystem Sprayer(GameManager director)
    {
        var spray = new SceneObject("Spray");
        var splash = new SceneObject(GameManager.SpraySplashChild);
        splash.Transform.SetParent(spray.Transform, false);
        director.CurWeaponVFX = spray;
        return splash.AddComponent<ParticleEffect>().System;
    }

    [Fact]
    public void A_strong_spray_grows_the_splash_and_shrinks_it_after_its_time()
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, WeaponType.Disinfect);
        var splash = Sprayer(director);

        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = true });

        Assert.Equal(new FloatRange(3f, 3f), splash.StartSize);
        Assert.Equal(new FloatRange(90f, 90f), splash.StartSpeed);
        Assert.Equal(["Sound Sound_DisinfectLoop 0.7 0.8 0"], scene.Services.Calls);
        // The two steps bracket the shrink: 2.6 s after the shot the splash is still large, and at
        // 2.8 s it is back to size 1.5 and speed 25.
        DirectorScene.RunDelayedCalls(2.6f);
        Assert.Equal(new FloatRange(3f, 3f), splash.StartSize);
        DirectorScene.RunDelayedCalls(0.2f);
        Assert.Equal(new FloatRange(1.5f, 1.5f), splash.StartSize);
        Assert.Equal(new FloatRange(25f, 25f), splash.StartSpeed);
    }

    [Fact]
    public void A_normal_spray_restarts_its_shrink_on_every_shot()
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, WeaponType.Disinfect);
        var splash = Sprayer(director);

        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0 });
        Assert.Equal(new FloatRange(2.5f, 2.5f), splash.StartSize);
        Assert.Equal(new FloatRange(40f, 40f), splash.StartSpeed);
        // With the first shot at 0 s and the second at 0.3 s, the splash is still 2.5 at 0.5 s and
        // has shrunk to 1.5 by 0.75 s, which is 0.45 s after the second shot.
        DirectorScene.RunDelayedCalls(0.3f);
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0 });
        DirectorScene.RunDelayedCalls(0.2f);
        // The first shot's shrink was due now but was called off by the second shot.
        Assert.Equal(new FloatRange(2.5f, 2.5f), splash.StartSize);
        DirectorScene.RunDelayedCalls(0.25f);
        Assert.Equal(new FloatRange(1.5f, 1.5f), splash.StartSize);
        // A normal spray makes no sound, unlike a strong one.
        Assert.Empty(scene.Services.Sounds);
    }

    [Fact]
    public void A_spray_whose_effect_went_with_a_weapon_change_is_left_alone()
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, WeaponType.Disinfect);
        var splash = Sprayer(director);
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = true });

        // The effect is destroyed and the field cleared while the shrink is still pending; the 3 s
        // that follow take it past its due time.
        SceneObject.Destroy(director.CurWeaponVFX);
        director.CurWeaponVFX = null;
        scene.Frame();
        DirectorScene.RunDelayedCalls(3f);

        // The test still holds the old particle system, so an unchanged size of 3 shows that the
        // late shrink did not touch it.
        Assert.Equal(new FloatRange(3f, 3f), splash.StartSize);
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = true });
        // The second shot has no current effect and adds no sound, so the single one recorded
        // belongs to the first shot.
        Assert.Single(scene.Services.Sounds);
    }

    /// <summary>
    /// The expected index is the enum value less one: Disinfect is 4 and uses material 3. Empty
    /// gives -1, which matches no index, so all four materials must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.FaceMask, 0)]
    [InlineData(WeaponType.BoxingGloves, 1)]
    [InlineData(WeaponType.WaterGun, 2)]
    [InlineData(WeaponType.Disinfect, 3)]
    [InlineData(WeaponType.Empty, -1)]
    public void The_power_gauge_shows_on_the_carried_weapons_material(WeaponType type, int expectedMaterial)
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, type);
        Material[] materials = [.. Enumerable.Range(0, 4).Select(i => new Material("weapon" + i, ShaderKind.Lit))];
        GameManager.Links.WeaponMaterials = () => materials;

        director.OnWeaponPowerAddHandler(null, new EcsArgs { FloatParam = 0.4f });

        for (var i = 0; i < materials.Length; i++)
        {
            Assert.Equal(i == expectedMaterial ? 0.4f : 0f, materials[i].GetFloat("_Power"));
        }

        // A gauge at 0.4 is silent; the sound comes with a full gauge, as the next test shows.
        Assert.Empty(scene.Services.Sounds);
    }

    [Fact]
    public void A_full_gauge_sounds_and_a_short_material_list_is_not_a_crash()
    {
        using var scene = new DirectorScene();
        var (director, _) = Armed(scene, WeaponType.Disinfect);
        // Disinfect would use index 3, but the list holds one material. The full-gauge sound must
        // play all the same.
        GameManager.Links.WeaponMaterials = () => [new Material("only", ShaderKind.Lit)];

        director.OnWeaponPowerAddHandler(null, new EcsArgs { FloatParam = 1f });

        Assert.Equal(["Sound Sound_PowerMax 0.6 1 0"], scene.Services.Calls);
    }
}
