using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>Projectiles start this far above the muzzle.</summary>
    public const float MuzzleLift = 1.1f;

    public const float StrongWaterSpeed = 25f;

    public const float WaterSpeed = 30f;

    /// <summary>The yaw of the three projectiles of a normal water shot, relative to the muzzle.</summary>
    private static readonly float[] WaterSpreadYaw = [-30f, 0f, 30f];

    // At the end of a strong shot the gauge is empty, and the boxing gloves' blow leaves a blast on the ground.
    private void ApplyShotEndRules(EcsParam_EventArgs e)
    {
        if (!e.BoolParam)
        {
            return;
        }

        OnWeaponPowerAdd?.Invoke(this, new EcsParam_EventArgs { FloatParam = 0f });
        if (CurrentWeaponManager() is { CurWeaponType: WeaponType.BoxingGloves } manager)
        {
            SpawnBoxingBlast(manager.Transform.Position);
        }
    }

    // The water gun fires its projectiles from the muzzle when the shot starts.
    private void ApplyShotStartRules(EcsParam_EventArgs e)
    {
        if (CurrentWeaponManager() is { CurWeaponType: WeaponType.WaterGun, OffsetP: { } muzzle })
        {
            SpawnWaterShot(e.BoolParam, muzzle.Position, muzzle.Rotation);
        }
    }

    private static WeaponManager? CurrentWeaponManager() => WeaponManager.Instance is { IsDestroyed: false } manager ? manager : null;

    /// <summary>The boxing gloves' blast at the end of a strong blow, on the ground plane below the weapon.</summary>
    private void SpawnBoxingBlast(Vector3 weaponPosition)
    {
        if (!DstManager.HasSingleton<BulletPrefData>())
        {
            return;
        }

        var template = DstManager.GetSingleton<BulletPrefData>().Boom_Boxing;
        if (!DstManager.Exists(template))
        {
            return;
        }

        var blast = DstManager.Instantiate(template);
        DstManager.AddComponentData(blast, new Translation { Value = weaponPosition with { Y = 0f } });
    }

    /// <summary>The water gun's projectiles from the muzzle pose: one strong one, or a fan of three.</summary>
    private void SpawnWaterShot(bool isStrong, Vector3 muzzlePosition, Quaternion muzzleRotation)
    {
        if (!DstManager.HasSingleton<BulletPrefData>())
        {
            return;
        }

        var template = DstManager.GetSingleton<BulletPrefData>().Bullet_WaterGun;
        if (!DstManager.Exists(template))
        {
            return;
        }

        var start = muzzlePosition + new Vector3(0f, MuzzleLift, 0f);
        var commands = new EntityCommandBuffer();
        try
        {
            if (isStrong)
            {
                PlayWaterShotSound(0.7f, 0.85f);
                Projectile(commands, template, start, muzzleRotation, StrongWaterSpeed, 2f, 1.5f, type: 2, lifeTime: 1.5f);
            }
            else
            {
                PlayWaterShotSound(0.5f, RandomSource.Range(0.9f, 1.1f));
                var euler = MUtils.QuaternionToEuler(muzzleRotation);
                foreach (var yaw in WaterSpreadYaw)
                {
                    var rotation = MUtils.EulerToQuaternion(euler with { Y = euler.Y + yaw });
                    Projectile(commands, template, start, rotation, WaterSpeed, 1f, 1f, type: 1, lifeTime: 0.5f);
                }
            }

            commands.Playback(DstManager);
        }
        finally
        {
            commands.Dispose();
        }

        if (isStrong)
        {
            OnWeaponPowerAdd?.Invoke(this, new EcsParam_EventArgs { FloatParam = 0f });
        }
    }

    private static void Projectile(
        EntityCommandBuffer commands, Entity template, Vector3 position, Quaternion rotation, float speed, float effectScale, float scale, int type, float lifeTime)
    {
        var e = commands.Instantiate(template);
        commands.AddComponent(e, new Translation { Value = position });
        commands.AddComponent(e, new Rotation { Value = rotation });
        commands.AddComponent(e, new PhysicsVelocity(Vector3.Transform(Vector3.UnitZ, rotation) * -speed, Vector3.Zero));
        commands.AddComponent(e, new VFXInputData { type = VFXType.WaterGunBulet, IsInited = false, scale = effectScale });
        commands.AddComponent(e, new NonUniformScale { Value = new Vector3(scale) });
        commands.AddComponent(e, new BulletInputData { IsHero = true, type = type, MaxTime = 0f, LifeTime = lifeTime, HitPower = 5f, BaseScale = 0f });
        commands.AddComponent(e, new Tag_WaitInited { IsRemoveAble = false });
    }

    private static void PlayWaterShotSound(float volume, float pitch)
    {
        if (GameDataManager.IsLoaded && GameDataManager.gameParam.isSound)
        {
            AudioController.Instance?.SoundPlay("Sound_WaterShoot", volume, pitch, 0f);
        }
    }
}
