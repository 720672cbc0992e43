/*
 * Names the effect slots the event handlers play, and places a slot's effect at a scene object's
 * position and rotation, doing nothing when that object is null or destroyed.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    public const int VfxLevelPass = 0;
    public const int VfxMaskBlow = 1;
    public const int VfxPunch = 2;
    public const int VfxBarrier = 3;
    public const int VfxMaskBlowStrong = 4;
    public const int VfxGlovesBlowStrong = 5;

    private static void PlayEffectAt(int slot, SceneObject? at)
    {
        if (!at.IsNullOrDestroyed())
        {
            Services.PlayEffect(slot, at.Transform.Position, at.Transform.Rotation, null);
        }
    }
}
