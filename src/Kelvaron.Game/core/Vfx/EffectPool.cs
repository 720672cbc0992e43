using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Plays effects on the main thread: a copy of an effect template, or a built-in preset, at a pose and under an
/// optional parent. Finished effects come back here, switched off under the pool's object, and are played again
/// instead of being built anew. The pool and everything in it belong to the current scene.
/// </summary>
public sealed class EffectPool : Singleton_Normal<EffectPool>
{
    private readonly Dictionary<object, Stack<PooledEffect>> idle = [];

    /// <summary>Effects waiting to be played again, of every kind.</summary>
    public int IdleCount => idle.Values.Sum(s => s.Count);

    /// <summary>A copy of <paramref name="template"/> playing at the pose; a template without emitters plays nothing but is placed all the same.</summary>
    public SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (TakeIdle(template) is { } reused)
        {
            return Place(reused, position, rotation, parent);
        }

        var copy = SceneObject.Instantiate(template, position, rotation, parent);
        // A template kept switched off in its scene gives a switched-off copy.
        copy.SetActive(true);
        var effect = copy.GetComponent<PooledEffect>() ?? copy.AddComponent<PooledEffect>();
        effect.Key = template;
        effect.Pool = this;
        effect.BaseScale = copy.Transform.LocalScale;
        return copy;
    }

    /// <summary>The built-in effect <paramref name="preset"/> playing at the pose.</summary>
    public SceneObject Play(VfxPreset preset, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var effect = TakeIdle(preset) ?? Build(preset);
        return Place(effect, position, rotation, parent);
    }

    /// <summary>Switches <paramref name="effect"/> off and keeps it for the next play of its kind.</summary>
    internal void Release(PooledEffect effect)
    {
        if (effect.IsDestroyed || effect.Key is null)
        {
            return;
        }

        effect.LetGo();
        var obj = effect.SceneObject;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
        if (!idle.TryGetValue(effect.Key, out var stack))
        {
            stack = new Stack<PooledEffect>();
            idle.Add(effect.Key, stack);
        }

        stack.Push(effect);
    }

    private PooledEffect? TakeIdle(object key)
    {
        if (!idle.TryGetValue(key, out var stack))
        {
            return null;
        }

        while (stack.TryPop(out var effect))
        {
            if (!effect.IsDestroyed && !effect.SceneObject.IsDestroyed)
            {
                return effect;
            }
        }

        return null;
    }

    private PooledEffect Build(VfxPreset preset)
    {
        var root = new SceneObject("VFX_" + preset);
        root.SetActive(false);
        root.Transform.SetParent(Transform, false);
        foreach (var (layer, index) in VfxPresets.LayersOf(preset).Select((l, i) => (l, i)))
        {
            var child = new SceneObject(layer.Name);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.SetLocalPositionAndRotation(layer.LocalPosition, Kelvaron.Engine.Mathematics.Rotations.FromEuler(layer.LocalEuler));
            var emitter = child.AddComponent<ParticleEffect>();
            emitter.Preset = preset;
            emitter.Layer = index;
        }

        var effect = root.AddComponent<PooledEffect>();
        effect.Key = preset;
        effect.Pool = this;
        return effect;
    }

    private static SceneObject Place(PooledEffect effect, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var obj = effect.SceneObject;
        obj.Transform.SetParent(parent, false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.Transform.LocalScale = effect.BaseScale;
        effect.Refresh();
        obj.SetActive(true);
        return obj;
    }
}
