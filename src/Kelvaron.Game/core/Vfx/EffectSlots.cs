using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>Plays the director's effect slots through the <see cref="EffectPool"/>.</summary>
public static class EffectSlots
{
    /// <summary>
    /// Plays slot <paramref name="slot"/>: the director's template (<c>GameManager.VFX</c>) when it has one there,
    /// else the built-in preset of the same number. Null only when no pool can be had (the program is quitting).
    /// </summary>
    public static SceneObject? Play(int slot, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (EffectPool.Instance is not { } pool)
        {
            return null;
        }

        var templates = GameManager.Instance.IsNullOrDestroyed() ? null : GameManager.Instance.VFX;
        if (templates is not null && slot >= 0 && slot < templates.Length && !templates[slot].IsNullOrDestroyed())
        {
            return pool.Play(templates[slot]!, position, rotation, parent);
        }

        return pool.Play((VfxPreset)slot, position, rotation, parent);
    }

    /// <summary>The hero's scene object (the skin manager's), or null when there is none.</summary>
    public static SceneObject? RoleObject()
    {
        var role = GameManager.Links.RolerObject?.Invoke();
        return role.IsNullOrDestroyed() ? null : role;
    }
}
