using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// A particle emitter on a scene object: it emits from the object's world pose, steps with the game's time and
/// is drawn while it has particles. Its size follows the object's scale, so a scaled effect keeps its look.
/// Content names a preset layer (<see cref="Preset"/>, <see cref="Layer"/>); code may also tune <see cref="System"/>
/// directly, which is how shots change the spray's start size and speed.
/// </summary>
public sealed class ParticleEffect : SceneScript
{
    private static readonly object LiveGate = new();
    private static readonly List<ParticleEffect> LiveEffects = [];
    private static int nextSeed;

    private ParticleSystem? system;
    private float appliedScale = 1f;

    /// <summary>The preset this emitter is built from when it wakes; <see cref="VfxPreset.None"/> keeps the defaults.</summary>
    public VfxPreset Preset = VfxPreset.None;

    /// <summary>The layer of <see cref="Preset"/> (its index in the preset's layer list).</summary>
    public int Layer;

    /// <summary>Starts emitting when the object becomes active.</summary>
    public bool PlayOnAwake = true;

    public ParticleSystem System => system ??= Build();

    /// <summary>Emitting, or still showing particles.</summary>
    public bool IsAlive => system is { IsAlive: true };

    /// <summary>Hands every live emitter of the loaded scenes to <paramref name="list"/> for drawing.</summary>
    public static void DrawLive(RenderList list)
    {
        lock (LiveGate)
        {
            foreach (var effect in LiveEffects)
            {
                if (effect.system is { } s)
                {
                    list.AddParticles(s);
                }
            }
        }
    }

    /// <summary>Clears the particles and starts the emission again from the object's pose.</summary>
    public void Restart()
    {
        var s = System;
        s.Stop(clear: true);
        Follow(s);
        s.Play();
    }

    /// <summary>Stops emitting; what has been emitted finishes its life.</summary>
    public void StopEmitting() => system?.Stop();

    protected override void Awake() => _ = System;

    protected override void OnEnable()
    {
        lock (LiveGate)
        {
            LiveEffects.Add(this);
        }

        if (PlayOnAwake)
        {
            Restart();
        }
    }

    protected override void OnDisable()
    {
        lock (LiveGate)
        {
            LiveEffects.Remove(this);
        }

        // An idle or finished effect holds no particle buffer: the next effect made or played takes it.
        system?.Stop();
        system?.ReleaseParticles();
    }

    protected override void OnDestroy() => system?.ReleaseParticles();

    protected override void Update()
    {
        var s = System;
        Follow(s);
        s.Simulate(Time.DeltaTime);
    }

    private void Follow(ParticleSystem s)
    {
        s.Position = Transform.Position;
        s.Rotation = Transform.Rotation;
        var scale = Transform.LossyScale.X;
        if (scale > 1e-4f && float.IsFinite(scale) && MathF.Abs(scale - appliedScale) > 1e-4f)
        {
            var ratio = scale / appliedScale;
            s.StartSize = new FloatRange(s.StartSize.Min * ratio, s.StartSize.Max * ratio);
            s.StartSpeed = new FloatRange(s.StartSpeed.Min * ratio, s.StartSpeed.Max * ratio);
            s.ShapeRadius *= ratio;
            appliedScale = scale;
        }
    }

    private ParticleSystem Build()
    {
        var seed = (uint)Interlocked.Increment(ref nextSeed) * 2654435761u;
        var s = new ParticleSystem(256, seed);
        VfxPresets.Configure(s, Preset, Layer);
        return s;
    }
}
