/*
 * Follows one sprayer from its carrier entity to the weapon object and the sound. A frame of the
 * scope dresses the carrier: the spray goes under the WeaponManager, is stored in the director's
 * CurWeaponVFX, and a repeating loop call is scheduled. ChangeWeapon undoes all three. The
 * constructor sets up the director and the weapon manager before any carrier exists, because the
 * dispatch needs them when it meets one.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Vfx;

/// <summary>The sprayer's spray and loop sound: shown by the effect dispatch, ended by the weapon manager.</summary>
[Collection(VfxCollection.Name)]
public sealed class SprayTests : IDisposable
{
    private readonly VfxScope scope = new();
    private readonly GameManager director;
    private readonly WeaponManager weapons;

    public SprayTests()
    {
        director = new SceneObject("GameManager").AddComponent<GameManager>();
        var weaponObject = new SceneObject("WeaponManager");
        // The object stays inactive until the weapon type, entity manager and weapon objects are
        // set, so the component first becomes active with all of them in place.
        weaponObject.SetActive(false);
        weaponObject.Transform.Position = new Vector3(2f, 0f, -7f);
        weapons = weaponObject.AddComponent<WeaponManager>();
        weapons.CurWeaponType = WeaponType.Disinfect;
        weapons.manager = scope.Sim.Em;
        weapons.WeaponPerfabs = [.. Enumerable.Range(0, 5).Select(i => new SceneObject("Weapon_" + i))];
        weaponObject.SetActive(true);
    }

    public void Dispose() => scope.Dispose();

    private int LoopVoices => scope.Audio.Voices(VFXCheckSystem.DisinfectLoopSound).Count;

    [Fact]
    public void The_sprayer_gets_its_spray_under_the_weapon_and_a_loop_sound_that_repeats()
    {
        // The carrier is placed far from the weapon, so a spray put at the carrier's position
        // would be noticed.
        var sprayer = scope.Carrier(VFXType.DisinfectWater, new Vector3(9f, 9f, 9f));

        scope.Frame();

        var spray = director.CurWeaponVFX;
        Assert.NotNull(spray);
        Assert.Same(weapons.Transform, spray.Transform.Parent);
        Assert.Equal(Vector3.Zero, spray.Transform.LocalPosition);
        Assert.NotNull(spray.Transform.Find(VfxPresets.SprayLayerName)?.SceneObject.GetComponent<ParticleEffect>());
        // No transform is linked to the entity. A link would make the spray follow the carrier
        // instead of the weapon.
        Assert.False(scope.Sim.Em.HasComponentObject<Transform>(sprayer));
        Assert.Equal(1, scope.LoopCalls);
        Assert.Equal(1, LoopVoices);

        // The one-second clip ends, and the loop starts it again 3.1 s after the first start.
        scope.Run(1.5f);
        Assert.Equal(0, LoopVoices);
        // This brings the time to about 3.25 seconds, after the restart at 3.1 and before the
        // second clip ends at 4.1.
        scope.Run(1.75f);
        Assert.Equal(1, LoopVoices);
        Assert.True(spray.ActiveSelf);
    }

    [Fact]
    public void With_sound_off_the_spray_shows_but_its_loop_is_never_scheduled()
    {
        scope.Sound = false;
        scope.Carrier(VFXType.DisinfectWater);

        // Four seconds go past the point of the first repeat, so a loop scheduled by mistake would
        // be heard.
        scope.Run(4f);

        Assert.NotNull(director.CurWeaponVFX);
        Assert.Equal(0, scope.LoopCalls);
        Assert.Equal(0, LoopVoices);
    }

    [Fact]
    public void A_weapon_change_ends_the_spray_its_loop_calls_and_the_loop_that_sounds()
    {
        scope.Carrier(VFXType.DisinfectWater);
        scope.Frame();
        var spray = director.CurWeaponVFX!;

        weapons.ChangeWeapon(1, false, null);
        // The frame lets the destruction of the spray take effect before IsDestroyed is checked.
        scope.Frame();

        Assert.Null(director.CurWeaponVFX);
        Assert.True(spray.IsDestroyed);
        Assert.Equal(0, scope.LoopCalls);
        Assert.False(scope.Audio.Controller.isSoundPlaying(VFXCheckSystem.DisinfectLoopSound));

        // The silence is checked beyond one whole loop interval, since a repeat left behind would
        // sound only then.
        scope.Run(4f);
        Assert.Equal(0, LoopVoices);
    }

    /// <summary>
    /// Both carriers are dressed in the same frame, and the second spray must replace the first.
    /// Otherwise the weapon would keep a spray that CurWeaponVFX no longer points to, and a second
    /// loop call.
    /// </summary>
    [Fact]
    public void Two_sprayers_dressed_together_leave_one_spray_and_one_loop()
    {
        scope.Carrier(VFXType.DisinfectWater);
        scope.Carrier(VFXType.DisinfectWater);

        scope.Frame();

        var sprays = weapons.GetComponentsInChildren<PooledEffect>();
        Assert.Same(director.CurWeaponVFX, Assert.Single(sprays).SceneObject);
        Assert.Equal(1, scope.LoopCalls);
    }

    [Fact]
    public void Without_a_weapon_manager_the_sprayer_is_not_dressed()
    {
        SceneObject.Destroy(weapons.SceneObject);
        // The weapon manager must be gone before the carrier appears, hence a frame between the
        // two steps.
        scope.Frame();

        scope.Carrier(VFXType.DisinfectWater);
        scope.Frame();

        Assert.Null(director.CurWeaponVFX);
        Assert.Equal(0, scope.LoopCalls);
    }
}
