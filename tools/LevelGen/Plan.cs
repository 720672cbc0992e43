namespace Kelvaron.LevelGen;

/// <summary>
/// An axis-aligned area of a level in the level's own frame: x across, z along (the level runs toward −z, so
/// <see cref="Near"/> is the larger z and <see cref="Far"/> the smaller).
/// </summary>
public readonly record struct Area(float Left, float Right, float Near, float Far)
{
    public float Width => Right - Left;

    public float Depth => Near - Far;

    public float CenterX => (Left + Right) * 0.5f;

    public float CenterZ => (Near + Far) * 0.5f;

    public static Area Around(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, x + width * 0.5f, z + depth * 0.5f, z - depth * 0.5f);

    public bool Contains(Area inner) =>
        inner.Left >= Left - 1e-4f && inner.Right <= Right + 1e-4f && inner.Near <= Near + 1e-4f && inner.Far >= Far - 1e-4f;

    public bool Overlaps(Area other) =>
        Left < other.Right - 1e-4f && other.Left < Right - 1e-4f && Far < other.Near - 1e-4f && other.Far < Near - 1e-4f;
}

/// <summary>A static floor slab whose top is at y = 0.</summary>
public sealed record Floor(Area Area, int Tint);

public enum VirusKind
{
    Green = 0,
    Red = 1,
    Purple = 2,
    Yellow = 3,
}

public enum GroupShape
{
    Rect = 0,
    Frame = 1,
    Circle = 2,
    Ring = 3,
}

/// <summary>
/// A group of viruses. <see cref="Width"/> and <see cref="Depth"/> are the spawner's scale in x and z; a circle or
/// ring uses only the width (its diameter).
/// </summary>
public sealed record Spawner(float X, float Z, VirusKind Kind, GroupShape Shape, float Width, float Depth, float SpacingX, float SpacingZ, bool Jitter)
{
    /// <summary>Where the group's virus centres can end up, jitter included, worked out as the spawner lays the group out.</summary>
    public Area Reach
    {
        get
        {
            float halfX, halfZ;
            switch (Shape)
            {
                case GroupShape.Rect or GroupShape.Frame:
                    var cols = MathF.Max(MathF.Floor(Width / SpacingX), 1f);
                    var rows = MathF.Max(MathF.Floor(Depth / SpacingZ), 1f);
                    halfX = SpacingX * (cols - 1f) * 0.5f;
                    halfZ = SpacingZ * (rows - 1f) * 0.5f;
                    break;
                default:
                    // The outermost ring of a disc lies at most half the width out; a ring lies exactly there.
                    halfX = halfZ = Width * 0.5f;
                    break;
            }

            if (Jitter)
            {
                halfX += SpacingX * 0.5f;
                halfZ += SpacingZ * 0.5f;
            }

            return Area.Around(X, Z, halfX * 2f, halfZ * 2f);
        }
    }
}

public enum PickupKind
{
    Coin,
    Box,
}

public sealed record Pickup(PickupKind Kind, float X, float Z);

public enum MoverKind
{
    /// <summary>A low block that slides across the floor and back, pushing whatever stands in its way.</summary>
    Slider,

    /// <summary>A bar that turns about its centre, sweeping the floor.</summary>
    Turner,

    /// <summary>A floor slab that vanishes for a while and comes back.</summary>
    Blinker,
}

/// <summary>A moving piece. <see cref="Travel"/> is a slider's displacement along x; <see cref="Period"/> the seconds of one move, one half-turn or one visible spell.</summary>
public sealed record Mover(MoverKind Kind, float X, float Z, float Width, float Height, float Depth, float Travel, float Period, float Delay);

/// <summary>The bridge that ends a level, centred at (<see cref="X"/>, <see cref="Z"/>); it reaches <see cref="HalfLength"/> either way along z.</summary>
public sealed record BridgeSpan(float X, float Z, float Width, float HalfLength, bool IsBoss, float OpenEnterPercent)
{
    /// <summary>The level's exit, where the next level's origin goes.</summary>
    public float ExitZ => Z + 2.5f - HalfLength;
}

public sealed class LevelPlan(string name, bool isEndLevel, int number)
{
    public string Name { get; } = name;

    public bool IsEndLevel { get; } = isEndLevel;

    public int Number { get; } = number;

    public List<Floor> Floors { get; } = [];

    public List<Spawner> Spawners { get; } = [];

    public List<Pickup> Pickups { get; } = [];

    public List<Mover> Movers { get; } = [];

    public BridgeSpan? Bridge { get; set; }

    /// <summary>Index into <see cref="Palette"/> for this level's floors.</summary>
    public int PaletteIndex { get; set; }
}
