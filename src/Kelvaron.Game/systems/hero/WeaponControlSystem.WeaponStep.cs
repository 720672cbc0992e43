/*
 * Moves the hero's weapon through its firing cycle, one step per entity per frame. Execute wraps
 * each weapon in a Step, whose Run first turns a release into a shot and then acts on the current
 * state: Enable leads to Shooting, Shooting to Backing, and Backing to Enable again, while a hit
 * on the hero sends a resting weapon through Lost to Backing. CurTime is the clock of the last
 * three states in turn, so each transition sets it to zero. Fog clouds and shot events leave
 * through the parallel command buffer and the event trigger under the weapon's sort key.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class WeaponControlSystem
{
    /// <summary>One weapon's update; reads only the hero snapshot taken on the main thread.</summary>
    private struct WeaponStep : IJobEntity<WeaponInputData, Translation, Rotation, CompositeScale, WeaponParam>
    {
        public float Dt;
        public Vector3 HeroPosition;
        public Quaternion HeroRotation;
        public RoleState HeroState;
        /// <summary>
        /// Only 2 starts a shot; the system passes -1 when the hero has no TouchInputData.
        /// </summary>
        public int TouchType;
        public Entity Fog;
        public Entity StrongFog;
        public EntityCommandBuffer.ParallelWriter Commands;
        public EcsEvents_SameFrame<OnWeaponShootEvent>.EventTrigger Trigger;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref WeaponInputData input,
            ref Translation translation,
            ref Rotation rotation,
            ref CompositeScale scale,
            ref WeaponParam param)
        {
            // The job is shared by the weapons it runs over, so whatever belongs to one weapon
            // goes into this copy. Start keeps the position from before the step, which Run needs
            // after the shot methods.
            var step = new Step
            {
                Job = this,
                Weapon = entity,
                SortKey = entityInQueryIndex,
                Back = Vector3.Transform(new Vector3(0f, 0f, -1f), HeroRotation),
                Start = translation.Value,
            };
            step.Run(ref input, ref translation, ref rotation, ref scale, param);
        }
    }

    private struct Step
    {
        public WeaponStep Job;
        public Entity Weapon;
        public int SortKey;
        public Vector3 Back;
        public Vector3 Start;

        private readonly Vector3 R => Job.HeroPosition;

        public readonly void Run(ref WeaponInputData input, ref Translation translation, ref Rotation rotation, ref CompositeScale scale, in WeaponParam param)
        {
            var dt = Job.Dt;
            // Firing is possible only from Enable, so a touch value that stays at 2 cannot restart
            // a running shot. The switch below already sees Shooting, so the shot advances in this
            // same frame; with ShootTime 0 a normal shot would raise its start and its end in one
            // step.
            if (Job.TouchType == 2 && Job.HeroState == RoleState.Controled && input.CurState == WeaponState.Enable)
            {
                input.CurTime = 0f;
                input.CurState = WeaponState.Shooting;
                if (input.IsPowerMax)
                {
                    // IsMaxShooting picks StrongShot for the whole shot. IsPowerMax stays set
                    // until that shot ends, so the start event below can still report it.
                    input.IsMaxShooting = true;
                    input.CurPower = 0f;
                    input.PowerTime = param.MaxTime;
                }

                Raise(input.IsPowerMax, 0);
            }

            switch (input.CurState)
            {
                case WeaponState.Enable:
                    if (Job.HeroState == RoleState.BeHited)
                    {
                        input.CurTime = 0f;
                        input.CurState = WeaponState.Lost;
                        return;
                    }

                    var rest = R + Back * param.BasePoint.Z;
                    translation.Value = rest;
                    // The weapon faces the hero, so its forward points inwards. That is why shots
                    // subtract forward and fog speeds are negative.
                    rotation.Value = LookAt(R - rest);
                    if (param.Type == WeaponType.Disinfect)
                    {
                        // FloatParam is the fog timer, shared by rest, normal and strong shots and
                        // not cleared between them. It restarts from zero instead of keeping the
                        // excess, so one step emits at most one cloud.
                        input.FloatParam += dt;
                        if (input.FloatParam >= param.ShootTime)
                        {
                            input.FloatParam = 0f;
                            Emit(Job.Fog, translation.Value, rotation.Value, -1f * param.ShootSpeed);
                        }
                    }

                    break;
                case WeaponState.Shooting:
                    if (input.IsMaxShooting)
                    {
                        StrongShot(ref input, ref translation, rotation, ref scale, param);
                    }
                    else
                    {
                        NormalShot(ref input, ref translation, rotation, param);
                    }

                    // These two types do not fly off: their pose is rebuilt beside the hero after
                    // the shot method, even in the step that ends the shot. Fog emitted there
                    // therefore uses the pose of the step before. The outward push is small:
                    // ShootTime 0.5 and Dt 0.02 give 0.01.
                    if (param.Type is WeaponType.WaterGun or WeaponType.Disinfect)
                    {
                        var turned = LookAt(new Vector3(R.X - Start.X, 0f, R.Z - Start.Z));
                        rotation.Value = turned;
                        translation.Value = R + Back * param.BasePoint.Z - Forward(turned) * (param.ShootTime * dt);
                    }

                    break;
                case WeaponState.Backing:
                    var target = new Vector3(R.X + Back.X * param.BasePoint.Z, R.Y + param.BasePoint.Y, R.Z + Back.Z * param.BasePoint.Z);
                    // Closes a share of the remaining gap that grows with time: none in the first
                    // step, about 48% when CurTime is half of BackTime (sin 0.5). The share stays
                    // below 1, so the end of the phase snaps to the target. The check avoids
                    // dividing by zero; a BackTime of 0 snaps at once.
                    if (param.BackTime > 0f)
                    {
                        translation.Value += (target - translation.Value) * MathF.Sin(input.CurTime / param.BackTime);
                    }

                    input.CurTime += dt;
                    if (input.CurTime >= param.BackTime)
                    {
                        translation.Value = target;
                        input.CurTime = 0f;
                        input.CurState = WeaponState.Enable;
                    }

                    break;
                case WeaponState.Lost:
                    // The weapon keeps its pose for half a second and cannot fire, then returns
                    // like after a shot.
                    input.CurTime += dt;
                    if (input.CurTime >= 0.5f)
                    {
                        input.CurTime = 0f;
                        input.CurState = WeaponState.Backing;
                    }

                    break;
            }
        }

        /// <summary>
        /// Runs on CurTime until ShootTime. Masks and gloves keep the rotation they had at rest and
        /// fly straight out, so ShootSpeed 10 over 0.5 seconds carries them about 5 units.
        /// </summary>
        private readonly void NormalShot(ref WeaponInputData input, ref Translation translation, in Rotation rotation, in WeaponParam param)
        {
            var dt = Job.Dt;
            input.CurTime += dt;
            var f = Forward(rotation.Value);
            if (param.Type is WeaponType.FaceMask or WeaponType.BoxingGloves)
            {
                translation.Value -= f * (param.ShootSpeed * dt);
            }
            else if (param.Type == WeaponType.Disinfect)
            {
                input.FloatParam += dt;
                if (input.FloatParam >= param.ShootTime)
                {
                    input.FloatParam = 0f;
                    Emit(Job.Fog, translation.Value, rotation.Value, -1.5f * param.ShootSpeed);
                }
            }

            if (input.CurTime >= param.ShootTime)
            {
                input.CurTime = 0f;
                input.CurState = WeaponState.Backing;
                Raise(false, 1);
            }
        }

        /// <summary>
        /// Runs on PowerTime, which Run filled from MaxTime, and leaves CurTime alone until the
        /// end. The water gun has no case below: for it only the countdown happens here.
        /// </summary>
        private readonly void StrongShot(ref WeaponInputData input, ref Translation translation, in Rotation rotation, ref CompositeScale scale, in WeaponParam param)
        {
            var dt = Job.Dt;
            input.PowerTime -= dt;
            if (input.PowerTime <= 0f)
            {
                input.IsPowerMax = false;
                input.IsMaxShooting = false;
                input.CurTime = 0f;
                input.CurState = WeaponState.Backing;
                // Only the mask and the gloves are scaled during a strong shot, so only they need
                // their base scale back.
                if (param.Type is not (WeaponType.WaterGun or WeaponType.Disinfect))
                {
                    ref var m = ref scale.Value;
                    (m.M11, m.M22, m.M33, m.M44) = (param.BaseScale.X, param.BaseScale.Y, param.BaseScale.Z, 1f);
                }

                Raise(true, 1);
                return;
            }

            var f = Forward(rotation.Value);
            ref var s = ref scale.Value;
            switch (param.Type)
            {
                case WeaponType.FaceMask:
                    translation.Value -= f * (1.15f * param.ShootSpeed * dt);
                    // Growth is per step, and M11 alone gates the three axes. From 1, M11 is still
                    // 2.19 after 20 steps, grows once more and stops at about 2.28.
                    if (s.M11 <= 2.2f)
                    {
                        s.M11 *= 1.04f;
                        s.M22 *= 1.03f;
                        s.M33 *= 1.035f;
                    }

                    break;
                case WeaponType.BoxingGloves:
                    // The gloves rise and swell until the last 0.1 seconds, then drop at more than
                    // twice the rising speed with a fixed scale of 1.15.
                    if (input.PowerTime > 0.1f)
                    {
                        translation.Value.Y += 0.9f * param.ShootSpeed * dt;
                        s.M11 *= 1.02f;
                        s.M22 *= 1.02f;
                        s.M33 *= 1.02f;
                    }
                    else
                    {
                        translation.Value.Y -= 2f * param.ShootSpeed * dt;
                        s.M11 = s.M22 = s.M33 = 1.15f;
                    }

                    break;
                case WeaponType.Disinfect:
                    input.FloatParam += dt;
                    // Strong fog comes more often than normal fog: a ShootTime of 0.5 gives a
                    // cloud every 0.3 seconds.
                    if (input.FloatParam >= 0.6f * param.ShootTime)
                    {
                        input.FloatParam = 0f;
                        Emit(Job.StrongFog, translation.Value, rotation.Value, -1.8f * param.ShootSpeed);
                    }

                    break;
            }
        }

        private static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Rotations.Forward, rotation);

        private readonly void Raise(bool strong, int state) =>
            Job.Trigger.TriggerEvent(SortKey, new OnWeaponShootEvent { value = strong, state = state, WeaponEntity = Weapon });

        /// <summary>A fog cloud at the weapon, drifting along its forward at <paramref name="speed"/> (negative: away from the hero).</summary>
        private readonly void Emit(Entity template, Vector3 position, Quaternion rotation, float speed)
        {
            // The system hands over default templates when there is no BulletPrefData; the shot
            // then goes on without fog.
            if (template.IsNull)
            {
                return;
            }

            var cloud = Job.Commands.Instantiate(SortKey, template);
            Job.Commands.AddComponent(SortKey, cloud, new Translation { Value = position });
            Job.Commands.AddComponent(SortKey, cloud, new Rotation { Value = rotation });
            Job.Commands.AddComponent(SortKey, cloud, new PhysicsVelocity(Forward(rotation) * speed, Vector3.Zero));
        }
    }
}
