using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Game.Tests.Audio;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Vfx;

/// <summary>The effect pool, the director, the audio controller and the delayed calls are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VfxCollection
{
    public const string Name = "Effects";
}

/// <summary>
/// The effect dispatch over a world of its own, with a scene runtime, silent clips of the blast and spray sounds
/// and a saved record (sound on). <see cref="Frame"/> runs the simulation, the scripts and the delayed calls in
/// the order of the game's frame.
/// </summary>
internal sealed class VfxScope : IDisposable
{
    public const float Dt = 0.05f;

    public VfxScope()
    {
        MUtils.Instance.KillAllDoBeforeTime();
        EffectPool.DestorySelf();
        Audio = new AudioScope(("Sound_WaterBoom", 0.3f), ("Sound_WaterBoomBig", 0.3f), (VFXCheckSystem.DisinfectLoopSound, 1f));
        Sim = new GameWorld(typeof(VFXCheckSystem));
    }

    public AudioScope Audio { get; }

    public GameWorld Sim { get; }

    public VFXCheckSystem System => Sim.System<VFXCheckSystem>();

    public bool Sound
    {
        set => AudioScope.Saved.isSound = value;
    }

    /// <summary>The effects playing now.</summary>
    public PooledEffect[] Playing => SceneObject.FindObjectsOfType<PooledEffect>();

    public Entity Carrier(VFXType type, Vector3 position = default, bool isInited = false, float scale = 1f) =>
        Sim.Create(
            new VFXInputData { type = type, IsInited = isInited, scale = scale },
            new Tag_WaitInited(),
            new Translation { Value = position },
            new Rotation { Value = Quaternion.Identity });

    public void Frame()
    {
        Sim.Step(Dt);
        Audio.Frame(Dt);
        Tweens.Default.Update(Dt, Dt);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            Frame();
        }
    }

    public int LoopCalls => MUtils.Instance.TweenerList.Count(call => call.tag == VFXCheckSystem.LoopSoundTag);

    public void Dispose()
    {
        MUtils.Instance.KillAllDoBeforeTime();
        GameManager.Links.Clear();
        Ecs_GameHandler.WeaponManagerObject = null;
        Sim.Dispose();
        Audio.Dispose();
        EffectPool.DestorySelf();
    }
}
