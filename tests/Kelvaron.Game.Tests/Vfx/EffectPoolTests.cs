/*
 * Tests how EffectPool builds, plays, takes back and reuses effects made from presets or from a
 * template object. Play returns the effect's root object, whose ParticleEffect components are its
 * layers, and VfxScope advances the frames in which they emit and die. A finished effect is
 * switched off and counted in IdleCount until the next play takes it out again. Tests therefore
 * run long enough for an effect to end and then look at its active flag, the idle count and object
 * identity.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Vfx;

[Collection(VfxCollection.Name)]
public sealed class EffectPoolTests : IDisposable
{
    private readonly VfxScope scope = new();

    public void Dispose() => scope.Dispose();

    private static EffectPool Pool => EffectPool.Instance!;

    /// <summary>
    /// Adds up the layers, so an effect counts as showing something even when one of its layers is
    /// empty at that moment.
    /// </summary>
    private static int ParticleCount(SceneObject effect) =>
        effect.GetComponentsInChildren<ParticleEffect>().Sum(e => e.System.ParticleCount);

    /// <summary>
    /// Built from the enum, so a newly added preset is tested without a change here.
    /// </summary>
    public static TheoryData<VfxPreset> Presets => [.. Enum.GetValues<VfxPreset>().Where(p => p != VfxPreset.None)];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_shows_particles_at_once_and_a_one_shot_ends_and_returns_to_the_pool(VfxPreset preset)
    {
        var effect = Pool.Play(preset, new Vector3(0f, 0f, -5f), Quaternion.Identity);
        // The sequences are compared in order, so the layers must be built in the order in which
        // LayersOf lists them.
        Assert.Equal(VfxPresets.LayersOf(preset).Select(l => l.Name), effect.GetComponentsInChildren<ParticleEffect>().Select(e => e.Name));

        scope.Frame();
        Assert.True(ParticleCount(effect) > 0);

        scope.Run(3f);
        var loops = VfxPresets.Loops(preset);
        // Three seconds outlast the one-shots. A looping preset is still active with nothing idle,
        // while a one-shot is switched off and is the one idle object.
        Assert.Equal(loops, effect.ActiveSelf);
        Assert.Equal(loops ? 0 : 1, Pool.IdleCount);
    }

    [Fact]
    public void A_finished_effect_is_played_again_instead_of_built_anew()
    {
        var first = Pool.Play(VfxPreset.Punch, Vector3.Zero, Quaternion.Identity);
        scope.Run(2f);

        var second = Pool.Play(VfxPreset.Punch, new Vector3(4f, 0f, -3f), Quaternion.Identity);
        scope.Frame();

        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        // The position must come from the second play; a reused object that kept its old place
        // would still be at the origin.
        Assert.Equal(new Vector3(4f, 0f, -3f), second.Transform.Position);
        Assert.True(ParticleCount(second) > 0);
        Assert.Equal(0, Pool.IdleCount);
    }

    [Fact]
    public void A_trail_stops_when_its_carrier_goes_and_returns_once_its_particles_are_gone()
    {
        var bullet = scope.Carrier(VFXType.WaterGunBulet);
        scope.Run(0.5f);
        var trail = Assert.Single(scope.Playing);
        Assert.True(ParticleCount(trail.SceneObject) > 0);

        // The tag stays on the entity for one frame before the entity is destroyed, so the trail
        // meets both stages of its carrier's going.
        scope.Sim.Add(bullet, new Tag_Remove());
        scope.Frame();
        scope.Sim.Em.DestroyEntity(bullet);
        var left = ParticleCount(trail.SceneObject);
        scope.Frame();
        // No growth is the sign that emission has stopped. Equality is allowed because the
        // particles already out may all live through this one frame.
        Assert.True(ParticleCount(trail.SceneObject) <= left);

        scope.Run(1f);
        Assert.False(trail.SceneObject.ActiveSelf);
        Assert.Equal(1, Pool.IdleCount);

        // The next bullet's trail is the same object, now following the new bullet only.
        var next = scope.Carrier(VFXType.WaterGunBulet, new Vector3(0f, 1f, -8f));
        scope.Frame();
        Assert.Same(trail, Assert.Single(scope.Playing));
        Assert.Equal(next, trail.Carrier);
        Assert.Equal(new Vector3(0f, 1f, -8f), trail.Transform.Position);
    }

    /// <summary>
    /// The last value is the least average height of the unit directions: 0.5 is about 30 degrees
    /// above the ground and 0.2 about 12. The Shockwave and Wave layers spread flatter, hence their
    /// lower bound.
    /// </summary>
    [Theory]
    [InlineData(VfxPreset.WaterSplash, "Splash", 0.5f)]
    [InlineData(VfxPreset.WaterSplashBig, "Splash", 0.5f)]
    [InlineData(VfxPreset.GlovesBlowStrong, "Sparks", 0.5f)]
    [InlineData(VfxPreset.GlovesBlowStrong, "Shockwave", 0.2f)]
    [InlineData(VfxPreset.WaterSplashBig, "Wave", 0.2f)]
    public void Ground_effects_go_up_and_out_and_never_into_the_ground(VfxPreset preset, string layer, float leastMeanRise)
    {
        var effect = Pool.Play(preset, Vector3.Zero, Quaternion.Identity);
        scope.Frame();

        var emitter = effect.Transform.Find(layer)!.SceneObject.GetComponent<ParticleEffect>()!;
        // Normalising leaves direction alone, so fast particles weigh no more than slow ones. A
        // particle with zero velocity would become NaN and fail the check below.
        var directions = emitter.System.Particles.ToArray().Select(p => Vector3.Normalize(p.Velocity)).ToArray();
        Assert.NotEmpty(directions);
        // The small margin allows for rounding in directions that run level with the ground.
        Assert.All(directions, d => Assert.True(d.Y > -1e-3f, $"downward direction {d}"));
        Assert.True(directions.Average(d => d.Y) > leastMeanRise);
    }

    [Fact]
    public void The_renderer_is_handed_the_effects_that_show_particles()
    {
        var list = new RenderList();
        var effect = Pool.Play(VfxPreset.BarrierPuff, Vector3.Zero, Quaternion.Identity);
        scope.Frame();

        // Effects of tests running beside this one may be live too; only this effect's systems are looked at.
        var own = effect.GetComponentsInChildren<ParticleEffect>(true).Select(e => e.System).ToArray();
        ParticleEffect.DrawLive(list);
        Assert.Equal(["Dust"], list.ParticleSystems.Where(own.Contains).Select(s => s.Name));

        scope.Run(3f);
        // DrawLive adds to the list it is given, so the systems of the first pass must be cleared
        // before looking for their absence.
        list.Clear();
        ParticleEffect.DrawLive(list);
        Assert.DoesNotContain(list.ParticleSystems.ToArray(), own.Contains);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void A_template_is_copied_played_and_kept_for_its_next_play()
    {
        var template = new SceneObject("Director_Splash");
        // The template stays switched off and serves only as a pattern, so the copy has to be
        // switched on by Play.
        template.SetActive(false);
        var layer = new SceneObject("Drops");
        layer.Transform.SetParent(template.Transform, false);
        var emitter = layer.AddComponent<ParticleEffect>();
        emitter.Preset = VfxPreset.WaterSplash;

        var copy = Pool.Play(template, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        scope.Frame();
        Assert.True(ParticleCount(copy) > 0);
        Assert.Equal(new Vector3(1f, 0f, 1f), copy.Transform.Position);

        scope.Run(3f);
        Assert.False(copy.ActiveSelf);
        // Playing the same template again must find the copy that went idle, so idle copies are
        // matched to the template they came from.
        Assert.Same(copy, Pool.Play(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_scaled_effect_scales_its_particles()
    {
        var small = Pool.Play(VfxPreset.WaterBulletTrail, Vector3.Zero, Quaternion.Identity);
        var large = Pool.Play(VfxPreset.WaterBulletTrail, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The scale is set after Play and before the first frame, so the particle size has to be
        // taken from the transform during the frame, not fixed when the effect is built.
        large.Transform.LocalScale = new Vector3(2f);
        scope.Frame();

        var smallSize = small.GetComponentInChildren<ParticleEffect>()!.System.StartSize;
        var largeSize = large.GetComponentInChildren<ParticleEffect>()!.System.StartSize;
        Assert.Equal(smallSize.Max * 2f, largeSize.Max, 4);
    }
}
