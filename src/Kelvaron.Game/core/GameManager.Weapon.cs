/*
 * Turns weapon events into sound, effects and the look of the weapon. A power change is written to
 * the current weapon's material, while a shot picks its response from the weapon type, the phase
 * and whether it is strong. The sprayer differs from the others: it enlarges the particles of the
 * effect in CurWeaponVFX and queues ResetSpray to shrink them again.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using EcsArgs = Kelvaron.Game.Ecs_GameHandler.EcsParam_EventArgs;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    /// <summary>The child of the sprayer's effect whose particles a shot enlarges.</summary>
    public const string SpraySplashChild = "WaterSpraySplash";

    public const float StrongSprayTime = 2.7f;

    public const float SprayTime = 0.4f;

    internal void OnWeaponPowerAddHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded || e is not EcsArgs args)
        {
            return;
        }

        if (args.FloatParam >= 1f)
        {
            PlaySound("Sound_PowerMax", Services.Range(0.6f, 0.7f), 1f);
        }

        var type = Links.WeaponCurType?.Invoke() ?? WeaponType.Empty;
        // Materials start at the first weapon after Empty, so the type's number is one ahead of
        // its index. The unsigned comparison below rejects a negative index too, because it wraps
        // to a huge value.
        var index = (int)type - 1;
        if (type == WeaponType.Empty || Links.WeaponMaterials?.Invoke() is not { } materials || (uint)index >= (uint)materials.Count)
        {
            return;
        }

        materials[index]?.SetFloat("_Power", args.FloatParam);
    }

    internal void OnWeaponShootHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded || e is not EcsArgs args)
        {
            return;
        }

        var phase = args.IntParamA;
        var strong = args.BoolParam;
        switch (Links.WeaponCurType?.Invoke() ?? WeaponType.Empty)
        {
            case WeaponType.FaceMask when phase == 0:
                if (strong)
                {
                    GameDataManager.gameParam.superKillNum += 1;
                    PlaySound("Shoot_Mask_MAX", 0.9f, 1f);
                    if (Links.WeaponObject?.Invoke() is { } weapon && !weapon.IsDestroyed)
                    {
                        // Parented to the weapon, so the effect is tied to it, and started 2 units
                        // above it; the weak blow is placed at the hero's object without a parent.
                        Services.PlayEffect(VfxMaskBlowStrong, weapon.Transform.Position + new Vector3(0f, 2f, 0f), weapon.Transform.Rotation, weapon.Transform);
                    }
                }
                else
                {
                    PlaySound("Shoot_Mask", 0.8f, 1f);
                    PlayEffectAt(VfxMaskBlow, Links.RolerObject?.Invoke());
                }

                break;
            // A strong punch answers to phase 1 and a weak one to phase 0; the other pairings
            // match no case and stay silent.
            case WeaponType.BoxingGloves when strong && phase == 1:
                PlaySound("Shoot_Boxing", 0.9f, 1.2f);
                if (Links.WeaponObject?.Invoke() is { } gloves && !gloves.IsDestroyed)
                {
                    // Keeps the gloves' horizontal position but puts the effect at height 0.
                    Services.PlayEffect(VfxGlovesBlowStrong, gloves.Transform.Position with { Y = 0f }, gloves.Transform.Rotation, null);
                }

                break;
            case WeaponType.BoxingGloves when !strong && phase == 0:
                PlaySound("Shoot_Boxing", 0.7f, 1f);
                PlayEffectAt(VfxPunch, Links.RolerObject?.Invoke());
                break;
            case WeaponType.Disinfect when phase == 0:
                Spray(strong);
                break;
        }
    }

    private void Spray(bool strong)
    {
        if (CurWeaponVFX.IsNullOrDestroyed())
        {
            return;
        }

        var splash = SpraySplash();
        if (strong)
        {
            SetSpray(splash, 3f, 90f);
            PlaySound("Sound_DisinfectLoop", 0.7f, Services.Range(0.8f, 0.9f));
            Later(MUtils.DefTag, StrongSprayTime, ResetSpray);
        }
        else
        {
            // Cancels the reset of an earlier short spray, which would otherwise cut this one off.
            // With shots at 0 and 0.3 s, the first reset would come at 0.4 s, though the second
            // spray should last until 0.7 s.
            KillCalls(SpraySplashTag);
            SetSpray(splash, 2.5f, 40f);
            Later(SpraySplashTag, SprayTime, ResetSpray);
        }
    }

    // The effect may have gone with a weapon change while the call waited.
    private void ResetSpray()
    {
        // Looks the particles up again instead of keeping those of the shot; if they are gone,
        // SetSpray gets null and does nothing.
        SetSpray(SpraySplash(), 1.5f, 25f);
    }

    /// <summary>
    /// Returns null when the effect, its splash child or the particle component is missing, so
    /// callers need no checks of their own.
    /// </summary>
    private ParticleSystem? SpraySplash()
    {
        if (CurWeaponVFX.IsNullOrDestroyed())
        {
            return null;
        }

        var child = CurWeaponVFX.Transform.Find(SpraySplashChild);
        return child is null || child.IsDestroyed ? null : child.GetComponent<ParticleEffect>()?.System;
    }

    private static void SetSpray(ParticleSystem? splash, float size, float speed)
    {
        if (splash is null)
        {
            return;
        }

        splash.StartSize = size;
        splash.StartSpeed = speed;
    }
}
