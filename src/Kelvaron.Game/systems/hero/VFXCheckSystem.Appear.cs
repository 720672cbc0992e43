using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class VFXCheckSystem
{
    /// <summary>Tag of the sprayer's repeating loop sound.</summary>
    public const string LoopSoundTag = "LoopSound";

    public const string DisinfectLoopSound = "Sound_DisinfectLoop";

    /// <summary>Seconds between two starts of the sprayer's loop sound.</summary>
    public const float LoopSoundPeriod = 3.1f;

    /// <summary>Effect slots of the effect types, in <see cref="VFXType"/> order (the hero's skin has none).</summary>
    internal static int SlotOf(VFXType type) => type switch
    {
        VFXType.GreenBulet => 6,
        VFXType.WaterGunBulet => 7,
        VFXType.WaterBoom => 8,
        VFXType.WaterBoomBig => 9,
        VFXType.DisinfectWater => 10,
        _ => -1,
    };

    /// <summary>Sound switched on in the saved settings.</summary>
    private static bool IsSoundOn => !GameDataManager.IsLoaded || GameDataManager.gameParam.isSound;

    /// <summary>
    /// Shows the effect of one reported entity on the main thread: bullets get a trail that follows them, blasts a
    /// free-standing splash and their sound, the sprayer its spray under the weapon and the looping spray sound, the
    /// hero its skin object, which then follows it.
    /// </summary>
    private void Appear(OnVFXEvent e)
    {
        if (e.entity.IsNull)
        {
            return;
        }

        switch (e.vfxType)
        {
            case VFXType.GreenBulet:
                Attach(EffectSlots.Play(SlotOf(e.vfxType), e.pos, e.rot), e);
                break;
            case VFXType.WaterGunBulet:
                var trail = EffectSlots.Play(SlotOf(e.vfxType), e.pos, e.rot);
                if (trail is not null)
                {
                    trail.Transform.LocalScale = new Vector3(e.scale);
                }

                Attach(trail, e);
                break;
            case VFXType.WaterBoom:
                EffectSlots.Play(SlotOf(e.vfxType), e.pos, e.rot);
                if (IsSoundOn)
                {
                    AudioController.Instance?.SoundPlay("Sound_WaterBoom", 0.6f, RandomSource.Range(0.9f, 1.1f), 0f);
                }

                break;
            case VFXType.WaterBoomBig:
                EffectSlots.Play(SlotOf(e.vfxType), e.pos, e.rot);
                if (IsSoundOn)
                {
                    AudioController.Instance?.SoundPlay("Sound_WaterBoomBig", 0.7f, 0.9f, 0f);
                }

                break;
            case VFXType.DisinfectWater:
                DressSprayer();
                break;
            case VFXType.Role:
                if (EffectSlots.RoleObject() is { } role)
                {
                    AttachObject(role, e);
                }

                break;
        }
    }

    private void DressSprayer()
    {
        var director = GameManager.Instance;
        var weaponObject = WeaponManager.Instance.IsNullOrDestroyed() ? null : WeaponManager.Instance.SceneObject;
        if (director.IsNullOrDestroyed() || weaponObject.IsNullOrDestroyed())
        {
            return;
        }

        // A sprayer dressed while another spray is still shown (two sprayers asked for in one frame) replaces it:
        // the old spray and its loop would otherwise go on with nothing left to end them.
        WeaponManager.EndSprayEffect();

        var weapon = weaponObject.Transform;
        director.CurWeaponVFX = EffectSlots.Play(SlotOf(VFXType.DisinfectWater), weapon.Position, weapon.Rotation, weapon);
        if (IsSoundOn)
        {
            MUtils.Instance.DoBeforeTime(LoopSoundTag, LoopSoundPeriod, (_, _) =>
                AudioController.Instance?.SoundPlay(DisinfectLoopSound, 0.25f, 1f, 0.1f), true, true, 0f, false);
        }
    }

    // A trail whose carrier is already gone would loop on with nothing to follow; it fades out at once instead.
    private void Attach(SceneObject? effect, in OnVFXEvent e)
    {
        if (effect?.GetComponent<PooledEffect>() is not { } pooled)
        {
            return;
        }

        if (EntityManager.Exists(e.entity))
        {
            pooled.Follow(EntityManager, e.entity);
        }
        else
        {
            pooled.StopEmitting();
        }
    }

    private void AttachObject(SceneObject obj, in OnVFXEvent e)
    {
        if (!EntityManager.Exists(e.entity))
        {
            return;
        }

        EntityManager.AddComponentObject(e.entity, obj.Transform);
        var tracker = obj.GetComponent<EntityTracker>() ?? obj.AddComponent<EntityTracker>();
        tracker.entityManager = EntityManager;
        tracker.SetReceivedEntity(e.entity);
    }
}
