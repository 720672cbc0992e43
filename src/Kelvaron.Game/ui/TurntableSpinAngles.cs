namespace Kelvaron.Game;

/// <summary>
/// The angles of a spin wheel. The wheel turns clockwise on screen, so its angle about the screen axis falls while
/// it spins; six sectors of 60° each lie clockwise from the pointer, sector i covering wheel angles 60·i to 60·(i + 1).
/// </summary>
public static class TurntableSpinAngles
{
    public const int SectorCount = 6;

    public const float SectorDegrees = 360f / SectorCount;

    /// <summary>The stop angle for a random draw <paramref name="v"/>: two full turns and a random part of one beyond the slow-down's start.</summary>
    public static float StopAngleFor(float v) => -720f - (MathF.Abs(v) % 360f);

    /// <summary>The wheel's angle about the screen axis, in [0, 360), read as a clockwise turn in (−360, 0].</summary>
    public static float ClockwiseOf(float eulerZ) => (eulerZ - 360f) % 360f;

    /// <summary>The angle in [0, 360) at which a wheel set to <paramref name="degrees"/> rests.</summary>
    public static float Rest(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>How far inside its sector a wheel comes to rest, so the pointer never sits on the line between two sectors.</summary>
    public const float EdgeMargin = 1.5f;

    /// <summary>
    /// The angle at which a wheel stopping at <paramref name="stopAngle"/> comes to rest: the stop angle itself, or, when
    /// that lies within <see cref="EdgeMargin"/> of a sector edge, moved that far into the sector it pays.
    /// </summary>
    public static float RestingAngle(float stopAngle)
    {
        if (!float.IsFinite(stopAngle)) return 0f;
        int sector = SectorAt(stopAngle);
        float rest = Rest(stopAngle);
        float inside = Math.Clamp(rest, sector * SectorDegrees + EdgeMargin, (sector + 1) * SectorDegrees - EdgeMargin);
        return stopAngle + (inside - rest);
    }

    /// <summary>The sector under the pointer of a wheel set to <paramref name="degrees"/>; always 0 to 5.</summary>
    public static int SectorAt(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        int sector = (int)(Rest(degrees) / SectorDegrees);
        return Math.Clamp(sector, 0, SectorCount - 1);
    }
}
