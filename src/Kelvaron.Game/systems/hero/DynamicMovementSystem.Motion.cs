/*
 * Drives scripted bodies that move, turn, blink or get a single kick. MoveJob records the starting
 * pose on its first visit, passes each body through the stop, activity and delay checks, advances
 * its clocks and then picks the behaviour by type. Move and Turn mostly steer through physics
 * velocity and write position or rotation directly only to snap, while HideAndShow writes position
 * and scale. The clock time serves movement and blinking, Rtime serves rotation, and isStoped,
 * which nothing here clears, ends all further work on a body.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class DynamicMovementSystem
{
    private struct MoveJob : IJobEntity<DynamicMovementData, Translation, Rotation, PhysicsVelocity, CompositeScale>
    {
        public float DeltaTime;
        public float HeroZ;
        public float LevelEndZ;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref DynamicMovementData data,
            ref Translation position,
            ref Rotation rotation,
            ref PhysicsVelocity velocity,
            ref CompositeScale scale)
        {
            // The starting pose must be taken before anything moves the body, because later
            // targets and resets are computed from it. A body at x 3 with a MovementPos x of 2
            // gets basePos x 3 and targetPos x 5. Inactive and Free bodies are recorded too.
            if (!data.isInited)
            {
                data.isInited = true;
                data.basePos = position.Value;
                data.targetPos = position.Value + data.MovementPos;
                data.baseScale = scale.Value;
                data.baseQua = rotation.Value;
                data.beginRot = MUtils.QuaternionToEuler(rotation.Value);
                data.disRot = data.RotationRot;
            }

            if (data.Type == DynamicMoveType.Free || data.isStoped)
            {
                return;
            }

            // A body whose Z is greater than the hero's is halted for good. This comes before the
            // ForceRun test, so ForceRun does not keep such a body going.
            if (position.Value.Z > HeroZ)
            {
                data.isStoped = true;
                velocity.Linear = Vector3.Zero;
                velocity.Angular = Vector3.Zero;
                return;
            }

            // ForceRun skips both conditions. Without it a body waits until it is active and its Z
            // is above LevelEndZ; neither clock nor delay advances meanwhile.
            if (!data.ForceRun && (!data.IsActive || position.Value.Z <= LevelEndZ))
            {
                return;
            }

            // The update that uses up the delay also returns: a delay of 0.03 with frames of 0.02
            // holds the body back for two updates.
            if (data.Delay > 0f)
            {
                data.Delay -= DeltaTime;
                return;
            }

            // Movement and rotation have their own durations and gaps, so each needs a clock that
            // it can reset without disturbing the other.
            data.time += DeltaTime;
            data.Rtime += DeltaTime;

            switch (data.Type)
            {
                case DynamicMoveType.MoveAndRotation:
                    // Both steps share loopType and isStoped. If Move stops the body, Turn still
                    // runs in this update but not in later ones.
                    Move(ref data, ref position, ref velocity);
                    Turn(ref data, ref position, ref rotation, ref velocity);
                    break;
                case DynamicMoveType.HideAndShow:
                    HideAndShow(ref data, ref position, ref scale);
                    break;
                case DynamicMoveType.Shoot:
                    Kick(ref data, position.Value, rotation.Value, ref velocity);
                    break;
            }
        }

        private readonly void Move(ref DynamicMovementData data, ref Translation position, ref PhysicsVelocity velocity)
        {
            if (data.MovementPos == Vector3.Zero || (int)data.loopType > 3)
            {
                return;
            }

            if (data.time <= data.MovementTime)
            {
                // The last update of a move may leave almost no time; never divide by less than one frame.
                var remaining = MathF.Max(data.MovementTime - data.time, DeltaTime);
                // Speed is the distance left over the time left, worked out anew each update so
                // that deviations are corrected on the way. The last factor is 1 for a frame of
                // 1/60 second: 2 units left with 0.5 seconds to go then gives 4 units per second.
                velocity.Linear = (data.targetPos - position.Value) / remaining * (60f * DeltaTime);
                return;
            }

            // The gap is a rest after the move: with a time of 1 and a gap of 0.5, the cycle ends
            // at 1.5.
            var cycleEnded = data.time >= data.MovementTime + data.MovementGap;
            switch (data.loopType)
            {
                case DynamicLoopType.Once:
                    velocity.Linear = Vector3.Zero;
                    data.isStoped = true;
                    break;
                case DynamicLoopType.YoYo:
                    // Only a real gap brings the body to rest. Without one the velocity is kept,
                    // so there is no halt at the turning point.
                    if (data.MovementGap > 0f)
                    {
                        velocity.Linear = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        // The count is read before it is raised. An even count sends the body back
                        // to basePos and an odd one to the far end, so the two targets alternate.
                        var factor = (data.movRepeatTime & 1) == 1 ? 1f : 0f;
                        data.time = 0f;
                        data.movRepeatTime++;
                        data.targetPos = data.basePos + data.MovementPos * factor;
                    }

                    break;
                case DynamicLoopType.Add:
                    if (data.MovementGap > 0f)
                    {
                        velocity.Linear = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        data.time = 0f;
                        data.movRepeatTime++;
                        data.targetPos = data.basePos + data.MovementPos * data.movRepeatTime;
                    }

                    break;
                case DynamicLoopType.Restart:
                    if (data.MovementGap > 0f)
                    {
                        velocity.Linear = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        // targetPos is left as it was, so after the jump back the same move plays
                        // again.
                        position.Value = data.basePos;
                        data.time = 0f;
                        data.movRepeatTime++;
                    }

                    break;
            }
        }

        private readonly void Turn(ref DynamicMovementData data, ref Translation position, ref Rotation rotation, ref PhysicsVelocity velocity)
        {
            if (data.RotationRot == Vector3.Zero)
            {
                return;
            }

            // The finished share of the turn, held at 1 during the gap. At Rtime 0.5 of a
            // RotationTime of 2 it is 0.25, so a disRot of 90 adds 22.5 to beginRot. A
            // RotationTime of zero counts as finished and avoids the division.
            var t = data.RotationTime > 0f ? MathF.Min(data.Rtime / data.RotationTime, 1f) : 1f;
            if (t != data.preRotParam)
            {
                data.targetQua = MUtils.EulerToQuaternion(data.beginRot + t * data.disRot);
                var current = rotation.Value;
                var target = data.targetQua;
                // If SignJudge returns true for X, Y or Z, the rotation jumps to the target, and
                // any ApplyRot call below then starts from there.
                if (MUtils.SignJudge(current.Z, target.Z) || MUtils.SignJudge(current.X, target.X) || MUtils.SignJudge(current.Y, target.Y))
                {
                    rotation.Value = target;
                }
            }

            var cycleEnded = data.Rtime >= data.RotationTime + data.RotationGap;
            switch (data.loopType)
            {
                case DynamicLoopType.Once:
                    if (data.Rtime > data.RotationTime)
                    {
                        velocity.Angular = Vector3.Zero;
                        data.isStoped = true;
                    }
                    else
                    {
                        ApplyRot(ref velocity, rotation.Value, data.targetQua, DeltaTime);
                    }

                    break;
                case DynamicLoopType.YoYo:
                    // A turn at exactly RotationTime already counts as finished here, so without a
                    // gap its cycle can end in that same update.
                    if (data.Rtime < data.RotationTime)
                    {
                        ApplyRot(ref velocity, rotation.Value, data.targetQua, DeltaTime);
                        break;
                    }

                    if (data.RotationGap > 0f)
                    {
                        velocity.Angular = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        // Snapping to the target removes what the physics steps left over.
                        // beginRot must advance before disRot is negated: from 0 and 90 they
                        // become 90 and -90, so the next turn runs back to 0.
                        data.baseQua = data.targetQua;
                        rotation.Value = data.targetQua;
                        data.Rtime = 0f;
                        data.beginRot += data.disRot;
                        data.disRot = -data.disRot;
                        data.rotRepeatTime++;
                        // An even count means a full there-and-back. A body that only turns is
                        // then put back at basePos, which removes any drift; one that also moves
                        // leaves its position to Move.
                        if (data.MovementPos == Vector3.Zero && (data.rotRepeatTime & 1) == 0)
                        {
                            position.Value = data.basePos;
                        }
                    }

                    break;
                case DynamicLoopType.Add:
                    if (data.Rtime <= data.RotationTime)
                    {
                        ApplyRot(ref velocity, rotation.Value, data.targetQua, DeltaTime);
                        break;
                    }

                    if (data.RotationGap > 0f)
                    {
                        velocity.Angular = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        data.Rtime = 0f;
                        data.rotRepeatTime++;
                        // The next turn starts where this one ended: 0 to 90 is followed by 90 to
                        // 180.
                        data.beginRot += data.disRot;
                    }

                    break;
                case DynamicLoopType.Restart:
                    if (data.Rtime <= data.RotationTime)
                    {
                        ApplyRot(ref velocity, rotation.Value, data.targetQua, DeltaTime);
                        break;
                    }

                    if (data.RotationGap > 0f && velocity.Angular != Vector3.Zero)
                    {
                        velocity.Angular = Vector3.Zero;
                    }

                    if (cycleEnded)
                    {
                        // beginRot and disRot are unchanged, so the same turn plays again from the
                        // starting rotation.
                        rotation.Value = data.baseQua;
                        if (data.MovementPos == Vector3.Zero)
                        {
                            position.Value = data.basePos;
                        }

                        data.Rtime = 0f;
                        data.rotRepeatTime++;
                    }

                    break;
            }
        }

        private static void HideAndShow(ref DynamicMovementData data, ref Translation position, ref CompositeScale scale)
        {
            // The phases are tested from last to first, so each test needs only a lower bound.
            // With a ShowTime of 2 and a HideTime of 1, the body shows up to 2, hides up to 3, and
            // then the clock restarts.
            if (data.time > data.ShowTime + data.HideTime)
            {
                data.time = 0f;
                if (data.isHide)
                {
                    data.isHide = false;
                    position.Value.X = data.basePos.X;
                }
            }
            else if (data.time > data.ShowTime)
            {
                if (!data.isHide)
                {
                    data.isHide = true;
                    // Hiding shifts the body along X and leaves Y and Z alone. isHide makes the
                    // shift happen once per phase, not on each update.
                    position.Value.X = data.basePos.X + HideOffset;
                }
            }
            else if (data.isHide)
            {
                data.isHide = false;
                position.Value.X = data.basePos.X;
            }
            else if (data.time > data.ShowTime - BlinkTime)
            {
                // Counts the tenths of a second left and hides the body on odd ones: 0.25 seconds
                // left gives 2 and shows it, 0.15 gives 1 and hides it.
                var n = (int)((data.ShowTime - data.time) * 10f);
                var shown = data.baseScale;
                shown.M44 = 1f;
                scale.Value = (n & 1) == 1 ? HiddenScale : shown;
            }
        }

        private readonly void Kick(ref DynamicMovementData data, Vector3 position, Quaternion rotation, ref PhysicsVelocity velocity)
        {
            if (data.MovementPos != Vector3.Zero)
            {
                // The target is relative to the present position, not to basePos, so the kick has
                // the same reach wherever the body is.
                ApplyPos(ref velocity, position, position + data.MovementPos, DeltaTime);
            }

            if (data.RotationRot != Vector3.Zero)
            {
                ApplyRot(ref velocity, rotation, MUtils.EulerToQuaternion(data.beginRot + data.disRot * KickRotationShare), DeltaTime);
            }

            // The velocity is deliberately not zeroed, so physics carries the body on. As isStoped
            // is tested before the hero's Z, that check no longer halts it either.
            data.isStoped = true;
        }

        /// <summary>
        /// Zero on the three axes shrinks the body to a point, while M44 must stay 1 for a valid
        /// transform.
        /// </summary>
        private static Matrix4x4 HiddenScale => new() { M44 = 1f };
    }
}
