/*
 * Holds the settings of the built-in particle effects as a table with one row per preset number
 * and one entry per emitter, built once when the class is first initialised. LayersOf hands out a
 * row, and Configure picks one entry of it, sets the system's name and looping, then runs that
 * entry's delegate on the system. ParticleEffect calls Configure for each particle system it
 * builds, so a delegate may run many times and works only on the system it is given. Most
 * delegates first call OneShot or Trail, directly or through Confetti, Splash or Mist, and then
 * override single values, so the helper call has to stay first.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Game;

/// <summary>One emitter of a preset: a child object of the effect with its own name and local pose.</summary>
public sealed record VfxLayer(string Name, Vector3 LocalPosition, Vector3 LocalEuler, Action<ParticleSystem> Configure);

/// <summary>
/// The look of the built-in effects. Sizes and speeds are in world units: the hero is about 1.8 tall and a
/// platform about 4 wide. One-shot effects emit in bursts and stop; trails and the spray loop until stopped.
/// </summary>
public static class VfxPresets
{
    /// <summary>Name of the spray's emitter; shots look it up to change its start size and speed.</summary>
    public const string SprayLayerName = "WaterSpraySplash";

    /// <summary>
    /// Quarter turn about X for the layers that burst from near the ground: Shockwave, Sparks,
    /// Splash and Wave. It must stay declared above Layers: static initialisers run in textual
    /// order, and BuildLayers copies this value into the table, so below it those layers would get
    /// a zero rotation.
    /// </summary>
    private static readonly Vector3 Up90 = new(-90f, 0f, 0f);

    /// <summary>
    /// Rows are indexed by the preset's number, entries by ParticleEffect.Layer.
    /// </summary>
    private static readonly VfxLayer[][] Layers = BuildLayers();

    /// <summary>
    /// The range test turns None (-1) and numbers past Spray into an empty list instead of an index
    /// error; EffectSlots casts any slot number to a preset, so slot 42 can become a value with no
    /// name. A preset added after Spray needs this upper bound raised along with the table size.
    /// </summary>
    public static IReadOnlyList<VfxLayer> LayersOf(VfxPreset preset) =>
        preset is >= VfxPreset.LevelPass and <= VfxPreset.Spray ? Layers[(int)preset] : [];

    /// <summary>Loops until stopped (trails, the spray) rather than playing once.</summary>
    public static bool Loops(VfxPreset preset) =>
        preset is VfxPreset.VirusBulletTrail or VfxPreset.WaterBulletTrail or VfxPreset.Spray;

    /// <summary>Sets <paramref name="system"/> up as layer <paramref name="layer"/> of <paramref name="preset"/>; an unknown pair leaves it alone.</summary>
    public static void Configure(ParticleSystem system, VfxPreset preset, int layer)
    {
        var layers = LayersOf(preset);
        if (layer < 0 || layer >= layers.Count)
        {
            // None with layer 0 ends here, since its list has a count of 0; the system then keeps
            // the settings it was constructed with.
            return;
        }

        var info = layers[layer];
        system.Name = info.Name;
        // Looping comes from Loops alone; neither OneShot nor Trail touches it. A new preset built
        // with Trail must therefore be listed in Loops too, or its system is set not to loop.
        system.Looping = Loops(preset);
        // The sizes, speeds and radii set here hold at object scale 1: ParticleEffect later
        // multiplies them by the change in scale. Anything a delegate leaves out keeps the
        // system's own default.
        info.Configure(system);
    }

    /// <summary>
    /// Fills every row from LevelPass to Spray. A row left unassigned would be null and make
    /// Configure throw when it reads the count. The order inside a row matters as well, because
    /// content names a layer by its index: putting a new layer first would shift what the existing
    /// indices mean.
    /// </summary>
    private static VfxLayer[][] BuildLayers()
    {
        // Spray is the highest number, 10, so this makes 11 rows, 0 to 10.
        var layers = new VfxLayer[(int)VfxPreset.Spray + 1][];
        layers[(int)VfxPreset.LevelPass] =
        [
            new("Confetti_Gold", new(0f, 1.2f, 0f), default, s => Confetti(s, "#FFD34D")),
            new("Confetti_Pink", new(0f, 1.2f, 0f), default, s => Confetti(s, "#FF80B5")),
            new("Confetti_Sky", new(0f, 1.2f, 0f), default, s => Confetti(s, "#6CD3FF")),
            new("Sparkles", new(0f, 1.5f, 0f), default, s =>
            {
                OneShot(s, 40, 1f);
                s.Shape = EmitterShape.Sphere;
                s.ShapeRadius = 0.6f;
                s.StartSize = new FloatRange(0.18f, 0.36f);
                s.StartSpeed = new FloatRange(1.5f, 3.5f);
                s.StartLifetime = new FloatRange(0.5f, 0.9f);
                s.StartColor = Color.FromHex("#FFF6C8");
                s.SizeOverLifeEnd = 0.2f;
                s.Additive = true;
            }),
        ];
        layers[(int)VfxPreset.MaskBlow] =
        [
            new("Gust", new(0f, 0.9f, 0.6f), default, s =>
            {
                OneShot(s, 26, 0.6f);
                // Layers that set a cone angle leave Shape alone and rely on the system's default
                // shape; those that want a sphere say so.
                s.ConeAngle = 30f;
                s.ShapeRadius = 0.3f;
                s.StartSize = new FloatRange(0.35f, 0.65f);
                s.StartSpeed = new FloatRange(6f, 10f);
                s.StartLifetime = new FloatRange(0.3f, 0.45f);
                s.Drag = 3f;
                s.StartColor = Color.FromHex("#CDEFFF").WithAlpha(0.85f);
                s.SizeOverLifeEnd = 2.2f;
            }),
        ];
        layers[(int)VfxPreset.Punch] =
        [
            new("Stars", new(0f, 1f, 1.1f), default, s =>
            {
                OneShot(s, 22, 0.4f);
                s.Shape = EmitterShape.Sphere;
                s.ShapeRadius = 0.15f;
                s.StartSize = new FloatRange(0.2f, 0.35f);
                s.StartSpeed = new FloatRange(4f, 7f);
                s.StartLifetime = new FloatRange(0.2f, 0.35f);
                s.Drag = 4f;
                s.StartColor = Color.FromHex("#FFC93C");
                s.ColorOverLifeEnd = Color.FromHex("#FF6A3D").WithAlpha(0f);
            }),
            new("Ring", new(0f, 1f, 1.1f), default, s =>
            {
                OneShot(s, 18, 0.4f);
                s.ConeAngle = 90f;
                s.ShapeRadius = 0.05f;
                s.StartSize = new FloatRange(0.25f, 0.35f);
                // A single speed rather than a range, so the particles move out together and the
                // ring keeps its outline; only size and lifetime vary.
                s.StartSpeed = 6f;
                s.StartLifetime = new FloatRange(0.18f, 0.25f);
                s.Drag = 5f;
                s.StartColor = Color.White.WithAlpha(0.9f);
            }),
        ];
        layers[(int)VfxPreset.BarrierPuff] =
        [
            new("Dust", new(0f, 0.5f, 0f), default, s =>
            {
                OneShot(s, 36, 1.2f);
                s.Shape = EmitterShape.Sphere;
                s.ShapeRadius = 1.2f;
                s.StartSize = new FloatRange(0.6f, 1.1f);
                s.StartSpeed = new FloatRange(1.5f, 3f);
                s.StartLifetime = new FloatRange(0.7f, 1.1f);
                s.Drag = 1.5f;
                // Negative, so the dust drifts up slightly instead of falling.
                s.GravityModifier = -0.05f;
                s.StartColor = Color.FromHex("#F4EEE3").WithAlpha(0.9f);
                s.SizeOverLifeEnd = 2f;
            }),
        ];
        layers[(int)VfxPreset.MaskBlowStrong] =
        [
            new("Gale", new(0f, 0f, 0.8f), default, s =>
            {
                OneShot(s, 50, 0.8f);
                // Replaces the single burst OneShot has just set. The second burst comes at 0.12
                // s, before any particle of the first has reached its shortest life of 0.45 s, so
                // up to 80 are alive together; OneShot's limit for a count of 50 is 100, which
                // holds both.
                s.Bursts = [new ParticleBurst(0f, 50), new ParticleBurst(0.12f, 30)];
                s.ConeAngle = 28f;
                s.ShapeRadius = 0.6f;
                s.StartSize = new FloatRange(0.6f, 1.2f);
                s.StartSpeed = new FloatRange(12f, 18f);
                s.StartLifetime = new FloatRange(0.45f, 0.65f);
                s.Drag = 2.5f;
                s.StartColor = Color.FromHex("#D3F0FF").WithAlpha(0.85f);
                s.SizeOverLifeEnd = 2.5f;
            }),
            new("PowerSparks", new(0f, 0f, 0.8f), default, s =>
            {
                OneShot(s, 30, 0.8f);
                s.ConeAngle = 35f;
                s.StartSize = new FloatRange(0.15f, 0.3f);
                s.StartSpeed = new FloatRange(10f, 16f);
                s.StartLifetime = new FloatRange(0.3f, 0.5f);
                s.Drag = 2f;
                s.StartColor = Color.FromHex("#FFD86B");
                s.SizeOverLifeEnd = 0.3f;
                s.Additive = true;
            }),
        ];
        layers[(int)VfxPreset.GlovesBlowStrong] =
        [
            new("Shockwave", new(0f, 0.15f, 0f), Up90, s =>
            {
                OneShot(s, 80, 0.9f);
                s.ConeAngle = 90f;
                s.ShapeRadius = 0.4f;
                s.StartSize = new FloatRange(0.5f, 0.9f);
                s.StartSpeed = new FloatRange(10f, 14f);
                s.StartLifetime = new FloatRange(0.5f, 0.7f);
                s.Drag = 3f;
                s.StartColor = Color.FromHex("#FFB347");
                s.ColorOverLifeEnd = Color.FromHex("#FF4D4D").WithAlpha(0f);
            }),
            new("Dust", new(0f, 0.3f, 0f), default, s =>
            {
                OneShot(s, 30, 1.2f);
                s.Shape = EmitterShape.Sphere;
                s.ShapeRadius = 1.5f;
                s.StartSize = new FloatRange(0.8f, 1.4f);
                s.StartSpeed = new FloatRange(1f, 2.5f);
                s.StartLifetime = new FloatRange(0.7f, 1f);
                s.Drag = 1.5f;
                s.GravityModifier = -0.08f;
                s.StartColor = Color.FromHex("#F2E6D0").WithAlpha(0.8f);
                s.SizeOverLifeEnd = 1.8f;
            }),
            new("Sparks", new(0f, 0.2f, 0f), Up90, s =>
            {
                OneShot(s, 40, 1f);
                s.ConeAngle = 40f;
                s.StartSize = new FloatRange(0.15f, 0.3f);
                s.StartSpeed = new FloatRange(6f, 11f);
                s.StartLifetime = new FloatRange(0.5f, 0.8f);
                s.GravityModifier = 1.2f;
                s.StartColor = Color.FromHex("#FFE27A");
                s.SizeOverLifeEnd = 0.3f;
                s.Additive = true;
            }),
        ];
        layers[(int)VfxPreset.VirusBulletTrail] =
        [
            new("Slime", Vector3.Zero, default, s =>
            {
                Trail(s, 45f, 0.35f);
                s.StartSize = new FloatRange(0.25f, 0.4f);
                s.StartColor = Color.FromHex("#8CFF5A").WithAlpha(0.9f);
                s.ColorOverLifeEnd = Color.FromHex("#3FAF2A").WithAlpha(0f);
            }),
        ];
        layers[(int)VfxPreset.WaterBulletTrail] =
        [
            new("Droplets", Vector3.Zero, default, s =>
            {
                Trail(s, 60f, 0.3f);
                s.StartSize = new FloatRange(0.18f, 0.32f);
                s.GravityModifier = 0.4f;
                s.StartColor = Color.FromHex("#8FD8FF").WithAlpha(0.9f);
            }),
        ];
        // Both water splashes use the same two helpers with different numbers: 36 drops and 12
        // mist puffs here, 80 and 24 in the big one, which adds a flat wave of 40.
        layers[(int)VfxPreset.WaterSplash] =
        [
            new("Splash", new(0f, 0.3f, 0f), Up90, s => Splash(s, 36, new(4f, 7f), new(0.15f, 0.3f))),
            new("Mist", new(0f, 0.4f, 0f), default, s => Mist(s, 12, new(0.8f, 1.3f))),
        ];
        layers[(int)VfxPreset.WaterSplashBig] =
        [
            new("Splash", new(0f, 0.3f, 0f), Up90, s => Splash(s, 80, new(7f, 12f), new(0.2f, 0.45f))),
            new("Mist", new(0f, 0.5f, 0f), default, s => Mist(s, 24, new(1.5f, 2.4f))),
            new("Wave", new(0f, 0.1f, 0f), Up90, s =>
            {
                OneShot(s, 40, 0.9f);
                s.ConeAngle = 90f;
                s.ShapeRadius = 0.6f;
                s.StartSize = new FloatRange(0.4f, 0.7f);
                s.StartSpeed = new FloatRange(8f, 11f);
                s.StartLifetime = new FloatRange(0.4f, 0.6f);
                s.Drag = 3f;
                s.StartColor = Color.FromHex("#BDEBFF").WithAlpha(0.9f);
            }),
        ];
        layers[(int)VfxPreset.Spray] =
        [
            // Shots retune this emitter between a start size of 1.5 at speed 25 (at rest) and 3 at 90 (strong).
            new(SprayLayerName, new(0f, 1.1f, 0.5f), default, s =>
            {
                // Set by hand because the spray is neither a burst nor a Trail. At 90 particles a
                // second living at most 0.2 s, about 18 are alive at once, far below this limit.
                s.MaxParticles = 320;
                s.EmissionRate = 90f;
                s.Duration = 1f;
                s.ConeAngle = 12f;
                s.ShapeRadius = 0.08f;
                s.StartSize = 1.5f;
                s.StartSpeed = 25f;
                s.StartLifetime = new FloatRange(0.14f, 0.2f);
                s.Drag = 2f;
                s.StartColor = Color.FromHex("#DDFFF2").WithAlpha(0.45f);
                s.SizeOverLifeEnd = 1.8f;
            }),
        ];
        return layers;
    }

    /// <summary>
    /// Baseline for effects that emit everything at time 0: the zero rate leaves the burst as the
    /// only source. The limit is twice the count, so 26 gives 52; the floor of 16 matters only for
    /// counts below 8.
    /// </summary>
    private static void OneShot(ParticleSystem s, int count, float duration)
    {
        s.MaxParticles = Math.Max(count * 2, 16);
        s.EmissionRate = 0f;
        s.Bursts = [new ParticleBurst(0f, count)];
        s.Duration = duration;
    }

    /// <summary>
    /// Baseline for continuous emission. About rate times lifetime particles are alive at once, and
    /// the limit doubles that and adds 8: 45 a second for 0.35 s is 15.75 alive, doubled to 31.5,
    /// cut to 31, giving 39. Raising a layer's lifetime after this call would not raise the limit.
    /// </summary>
    private static void Trail(ParticleSystem s, float rate, float lifetime)
    {
        s.MaxParticles = (int)(rate * lifetime * 2f) + 8;
        s.EmissionRate = rate;
        s.Duration = 1f;
        s.Shape = EmitterShape.Sphere;
        s.ShapeRadius = 0.1f;
        s.StartSpeed = new FloatRange(0.2f, 0.7f);
        s.StartLifetime = new FloatRange(lifetime * 0.7f, lifetime);
        s.SizeOverLifeEnd = 0.2f;
    }

    /// <summary>
    /// Each call gives one start colour, which is why the level-pass effect uses three of these
    /// layers, 72 pieces in all.
    /// </summary>
    private static void Confetti(ParticleSystem s, string colour)
    {
        OneShot(s, 24, 1.8f);
        s.Shape = EmitterShape.Sphere;
        s.ShapeRadius = 0.4f;
        s.StartSize = new FloatRange(0.22f, 0.4f);
        s.StartSpeed = new FloatRange(5f, 9f);
        s.StartLifetime = new FloatRange(1.1f, 1.7f);
        s.GravityModifier = 0.7f;
        s.Drag = 0.8f;
        s.StartColor = Color.FromHex(colour);
        s.ColorOverLifeStart = Color.White;
        s.ColorOverLifeEnd = Color.White.WithAlpha(0f);
    }

    /// <summary>
    /// Speed comes before size, and both are FloatRange, so swapped arguments would still compile.
    /// </summary>
    private static void Splash(ParticleSystem s, int count, FloatRange speed, FloatRange size)
    {
        OneShot(s, count, 1f);
        s.ConeAngle = 65f;
        s.ShapeRadius = 0.3f;
        s.StartSize = size;
        s.StartSpeed = speed;
        s.StartLifetime = new FloatRange(0.5f, 0.8f);
        s.GravityModifier = 1.2f;
        s.StartColor = Color.FromHex("#6EC8FF");
        s.ColorOverLifeEnd = Color.FromHex("#D9F3FF").WithAlpha(0f);
    }

    /// <summary>
    /// Only count and size differ between callers; the slow speed and drag keep the mist near the
    /// splash.
    /// </summary>
    private static void Mist(ParticleSystem s, int count, FloatRange size)
    {
        OneShot(s, count, 0.8f);
        s.Shape = EmitterShape.Sphere;
        s.ShapeRadius = 0.5f;
        s.StartSize = size;
        s.StartSpeed = new FloatRange(1f, 2f);
        s.StartLifetime = new FloatRange(0.4f, 0.6f);
        s.Drag = 2f;
        s.StartColor = Color.FromHex("#E6F7FF").WithAlpha(0.7f);
        s.SizeOverLifeEnd = 1.8f;
    }
}
