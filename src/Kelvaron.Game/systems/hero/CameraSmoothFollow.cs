using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Slides the camera after the hero in x and z, keeping the offset it had at its first frame, and raises and tilts
/// it while the hero moves. There is no vertical follow: the camera's height only eases between its base and the
/// raised height.
/// </summary>
public sealed class CameraSmoothFollow : SceneScript
{
    /// <summary>Below this horizontal follow step the hero counts as standing.</summary>
    public const float MoveThreshold = 0.1f;

    public SceneObject? Target;
    public float SmoothInterpolateFactor = 0.9f;
    public float SmoothViewFactor = 0.9f;
    public float MaxHigh = 2f;
    public float MaxYRot = 10f;

    public Vector3 basePosition;
    public Vector3 baseRotation;
    public Vector3 baseDistance;

    protected override void Start()
    {
        basePosition = Transform.Position;
        baseRotation = Transform.EulerAngles;
        if (!Target.IsNullOrDestroyed())
        {
            baseDistance = Target.Transform.Position - basePosition;
        }
    }

    protected override void LateUpdate()
    {
        if (Target.IsNullOrDestroyed())
        {
            return;
        }

        var p = Transform.Position;
        var pitch = Transform.EulerAngles.X;
        var target = Target.Transform.Position;
        var dt = Time.DeltaTime;

        var t = dt * SmoothInterpolateFactor;
        var moveX = t * (target.X - p.X - baseDistance.X);
        var moveZ = t * (target.Z - p.Z - baseDistance.Z);
        var k = Math.Clamp(dt * SmoothViewFactor, 0f, 1f);

        // Moving toward -z alone does not raise the camera: only sideways motion or motion toward +z does.
        var moving = MathF.Abs(moveX) >= MoveThreshold || moveZ >= MoveThreshold;
        var lift = moving ? k * (basePosition.Y + MaxHigh - p.Y) : k * (basePosition.Y - p.Y);
        var targetPitch = moving ? baseRotation.X + MaxYRot : baseRotation.X;

        // Euler angles read back in [0, 360): take the short way so a pitch near 0 does not spin the camera round.
        var pitchStep = k * DeltaAngle(pitch, targetPitch);

        Transform.Position = new Vector3(p.X + moveX, p.Y + lift, p.Z + moveZ);
        Transform.Rotate(new Vector3(pitchStep, 0f, 0f), Space.Self);
    }

    /// <summary>The signed difference <paramref name="to"/> − <paramref name="from"/> in degrees, in [-180, 180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d >= 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}
