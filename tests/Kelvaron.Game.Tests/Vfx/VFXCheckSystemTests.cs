/*
 * Tests the system that gives new carrier entities their effect, sound or linked object. A carrier
 * starts with VFXInputData and the marker Tag_WaitInited; a frame picks the effect by its VFXType,
 * sets IsInited and takes the marker away. Effects that must follow the entity are linked by
 * putting their Transform on it, while blasts stay where they began. The scope holds the
 * simulation, the audio and the system's switch, and tests read the outcome from the playing
 * effects and the entity's components.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Vfx;

[Collection(VfxCollection.Name)]
public sealed class VFXCheckSystemTests : IDisposable
{
    private readonly VfxScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The carrier's scale passes to the trail on all three axes: a scale of 2 gives a local scale
    /// of (2, 2, 2).
    /// </summary>
    [Theory]
    [InlineData(VFXType.GreenBulet, 1f, "VFX_VirusBulletTrail", 1f)]
    [InlineData(VFXType.WaterGunBulet, 2f, "VFX_WaterBulletTrail", 2f)]
    public void A_bullet_gets_a_trail_that_follows_it(VFXType type, float scale, string effect, float expectedScale)
    {
        var bullet = scope.Carrier(type, new Vector3(1f, 1f, -4f), scale: scale);

        scope.Frame();
        var trail = Assert.Single(scope.Playing);
        Assert.Equal(effect, trail.Name);
        Assert.Equal(new Vector3(expectedScale), trail.Transform.LocalScale);
        // This link is what moves the trail. The test then changes only the entity's Translation,
        // and the trail must be there after one frame.
        Assert.Same(trail.Transform, scope.Sim.Em.GetComponentObject<Transform>(bullet));

        scope.Sim.Set(bullet, new Translation { Value = new Vector3(1f, 1f, -9f) });
        scope.Frame();
        Assert.Equal(new Vector3(1f, 1f, -9f), trail.Transform.Position);
    }

    [Fact]
    public void A_carrier_is_dressed_once_and_loses_its_marker()
    {
        var bullet = scope.Carrier(VFXType.GreenBulet);

        // Half a second covers many frames, so dressing the carrier again in each of them would
        // leave more than one effect.
        scope.Run(0.5f);

        Assert.Single(scope.Playing);
        Assert.True(scope.Sim.Get<VFXInputData>(bullet).IsInited);
        Assert.False(scope.Sim.Em.HasComponent<Tag_WaitInited>(bullet));
    }

    [Fact]
    public void A_carrier_already_dressed_loses_the_marker_without_an_effect()
    {
        // IsInited is already true while the marker is still there. The marker must go, or the
        // carrier would be looked at again each frame, but neither splash nor sound may come.
        var bullet = scope.Carrier(VFXType.WaterBoom, isInited: true);

        scope.Frame();

        Assert.Empty(scope.Playing);
        Assert.False(scope.Sim.Em.HasComponent<Tag_WaitInited>(bullet));
        Assert.Empty(scope.Audio.Voices("Sound_WaterBoom"));
    }

    [Fact]
    public void A_carrier_marked_for_removal_is_left_alone()
    {
        var bullet = scope.Carrier(VFXType.GreenBulet);
        // The tag is added before the first frame, so the system never sees this carrier without
        // it. Marker and flag stay as they were, which shows that it was skipped and not dressed
        // without an effect.
        scope.Sim.Add(bullet, new Tag_Remove());

        scope.Frame();

        Assert.Empty(scope.Playing);
        Assert.True(scope.Sim.Em.HasComponent<Tag_WaitInited>(bullet));
        Assert.False(scope.Sim.Get<VFXInputData>(bullet).IsInited);
    }

    [Fact]
    public void While_switched_off_carriers_wait_and_are_dressed_in_the_first_frame_after()
    {
        scope.System.Enabled = false;
        var bullet = scope.Carrier(VFXType.GreenBulet);

        // The marker is what keeps the carrier waiting: it survives the frames without the system,
        // so nothing is lost when the system is switched on again.
        scope.Run(0.5f);
        Assert.Empty(scope.Playing);
        Assert.True(scope.Sim.Em.HasComponent<Tag_WaitInited>(bullet));

        scope.System.Enabled = true;
        scope.Frame();
        Assert.Single(scope.Playing);
        Assert.False(scope.Sim.Em.HasComponent<Tag_WaitInited>(bullet));
    }

    /// <summary>
    /// Each blast is tried with sound on and off. The splash must be the same in both cases, and
    /// only the number of voices changes from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData(VFXType.WaterBoom, "VFX_WaterSplash", "Sound_WaterBoom", true)]
    [InlineData(VFXType.WaterBoom, "VFX_WaterSplash", "Sound_WaterBoom", false)]
    [InlineData(VFXType.WaterBoomBig, "VFX_WaterSplashBig", "Sound_WaterBoomBig", true)]
    [InlineData(VFXType.WaterBoomBig, "VFX_WaterSplashBig", "Sound_WaterBoomBig", false)]
    public void A_blast_splashes_where_it_is_and_sounds_only_with_sound_on(VFXType type, string effect, string sound, bool soundOn)
    {
        scope.Sound = soundOn;
        var blast = scope.Carrier(type, new Vector3(2f, 0f, -6f));

        scope.Frame();

        var splash = Assert.Single(scope.Playing);
        Assert.Equal(effect, splash.Name);
        Assert.Equal(new Vector3(2f, 0f, -6f), splash.Transform.Position);
        // With neither a parent nor a link to the entity, the splash stays in place and does not
        // depend on how long the blast entity lives.
        Assert.Null(splash.Transform.Parent);
        Assert.False(scope.Sim.Em.HasComponentObject<Transform>(blast));
        Assert.Equal(soundOn ? 1 : 0, scope.Audio.Voices(sound).Count);
    }

    [Fact]
    public void The_heros_skin_object_is_attached_to_the_hero()
    {
        var skin = new SceneObject("Role");
        // The skin is supplied through a delegate, which must be set before the frame that dresses
        // the hero.
        GameManager.Links.RolerObject = () => skin;
        var hero = scope.Carrier(VFXType.Role, new Vector3(0f, 0.5f, -2f));

        scope.Frame();
        scope.Sim.Set(hero, new Translation { Value = new Vector3(1f, 0.5f, -12f) });
        scope.Frame();

        // The hero uses an existing scene object, so nothing is taken from the effect pool, yet
        // the object follows the entity through the same Transform link as a trail.
        Assert.Empty(scope.Playing);
        Assert.Same(skin.Transform, scope.Sim.Em.GetComponentObject<Transform>(hero));
        Assert.Equal(new Vector3(1f, 0.5f, -12f), skin.Transform.Position);
    }

    [Fact]
    public void Without_a_skin_object_the_hero_marker_is_consumed_quietly()
    {
        var hero = scope.Carrier(VFXType.Role);

        scope.Frame();

        // The marker goes even though there was nothing to attach, so the hero is not tried again
        // in later frames.
        Assert.False(scope.Sim.Em.HasComponent<Tag_WaitInited>(hero));
        Assert.False(scope.Sim.Em.HasComponentObject<Transform>(hero));
    }
}
