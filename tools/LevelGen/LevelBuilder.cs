namespace Kelvaron.LevelGen;

/// <summary>
/// Lays a level out section by section toward −z, keeping a cursor (the far edge of the last section) and the
/// centre line of the path. Everything placed is checked to stand on the floor it is given, so a layout that would
/// drop viruses or coins into the void fails at generation time.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>The previous level's bridge reaches this far into a level's frame; the first floor starts here.</summary>
    public const float StartZ = -2.5f;

    public const float BridgeWidth = 5f;
    public const float BridgeHalfLength = 6f;

    /// <summary>Distance every virus keeps from the edge of its floor at spawn.</summary>
    public const float EdgeMargin = 0.5f;

    private readonly LevelPlan plan;
    private float z = StartZ;
    private float x;
    private int tint;

    public LevelBuilder(string name, bool isEndLevel, int number)
    {
        plan = new LevelPlan(name, isEndLevel, number) { PaletteIndex = (number - 1 + (isEndLevel ? 5 : 0)) % Palette.Count };
    }

    /// <summary>The centre line of the path.</summary>
    public float X => x;

    /// <summary>A full-width slab of the path.</summary>
    public Area Plain(float width, float length) => Slab(x - width * 0.5f, x + width * 0.5f, length);

    /// <summary>A strip narrower than the hero would like, on the centre line unless <paramref name="offset"/> moves it.</summary>
    public Area Narrow(float width, float length, float offset = 0f) =>
        Slab(x + offset - width * 0.5f, x + offset + width * 0.5f, length);

    /// <summary>Moves the path sideways; the next slab must still overlap the last one enough to walk across.</summary>
    public LevelBuilder Shift(float dx)
    {
        x += dx;
        return this;
    }

    /// <summary>
    /// A slab with a hole of <paramref name="holeWidth"/> × <paramref name="holeLength"/> whose centre lies
    /// <paramref name="holeOffset"/> off the path's centre line, in the middle of the slab's length. Returns the
    /// lanes beside the hole (left first; a lane narrower than 0.5 is left out) and the hole.
    /// </summary>
    public (Area Outer, Area? Left, Area? Right, Area Hole) Hole(float width, float length, float holeWidth, float holeLength, float holeOffset = 0f)
    {
        if (holeLength >= length - 1f || holeWidth >= width)
        {
            throw new InvalidOperationException($"{plan.Name}: a hole of {holeWidth} × {holeLength} does not fit a slab of {width} × {length}");
        }

        var outer = new Area(x - width * 0.5f, x + width * 0.5f, z, z - length);
        var lip = (length - holeLength) * 0.5f;
        Slab(outer.Left, outer.Right, lip);
        var hole = new Area(x + holeOffset - holeWidth * 0.5f, x + holeOffset + holeWidth * 0.5f, z, z - holeLength);
        Area? left = hole.Left - outer.Left >= 0.5f ? new Area(outer.Left, hole.Left, z, hole.Far) : null;
        Area? right = outer.Right - hole.Right >= 0.5f ? new Area(hole.Right, outer.Right, z, hole.Far) : null;
        if (left is { } l) AddFloor(l);
        if (right is { } r) AddFloor(r);
        z = hole.Far;
        Slab(outer.Left, outer.Right, lip);
        return (outer, left, right, hole);
    }

    /// <summary>Two lanes around a central gap, joined by short slabs at both ends.</summary>
    public (Area Left, Area Right) Fork(float width, float length, float gap)
    {
        var (_, left, right, _) = Hole(width, length, gap, length - 4f);
        return (left ?? throw new InvalidOperationException($"{plan.Name}: a fork needs two lanes"),
            right ?? throw new InvalidOperationException($"{plan.Name}: a fork needs two lanes"));
    }

    public LevelBuilder Viruses(Area on, VirusKind kind, GroupShape shape, float width, float depth, float spacing, bool jitter = true, float dx = 0f, float dz = 0f)
    {
        var spawner = new Spawner(on.CenterX + dx, on.CenterZ + dz, kind, shape, width, shape is GroupShape.Circle or GroupShape.Ring ? width : depth, spacing, spacing, jitter);
        var reach = spawner.Reach;
        var inset = new Area(on.Left + EdgeMargin, on.Right - EdgeMargin, on.Near - EdgeMargin, on.Far + EdgeMargin);
        if (!inset.Contains(reach))
        {
            throw new InvalidOperationException($"{plan.Name}: a {shape} group of {kind} viruses reaching {reach} does not stand on {on}");
        }

        plan.Spawners.Add(spawner);
        return this;
    }

    /// <summary>A line of coins along the middle of <paramref name="on"/>, <paramref name="dx"/> off its centre.</summary>
    public LevelBuilder Coins(Area on, int count, float dx = 0f, float spacing = 1.4f)
    {
        var length = (count - 1) * spacing;
        for (var i = 0; i < count; i++)
        {
            Place(on, PickupKind.Coin, on.CenterX + dx, on.CenterZ + length * 0.5f - i * spacing);
        }

        return this;
    }

    public LevelBuilder Box(Area on, float dx = 0f, float dz = 0f)
    {
        Place(on, PickupKind.Box, on.CenterX + dx, on.CenterZ + dz);
        return this;
    }

    /// <summary>A block that slides across <paramref name="on"/> from its left side to its right and back.</summary>
    public LevelBuilder Slider(Area on, float dz = 0f, float period = 1.8f, float delay = 0f)
    {
        const float size = 1.2f;
        var travel = on.Width - size - 0.4f;
        if (travel < 2f)
        {
            throw new InvalidOperationException($"{plan.Name}: {on} is too narrow for a slider");
        }

        plan.Movers.Add(new Mover(MoverKind.Slider, on.Left + 0.2f + size * 0.5f, on.CenterZ + dz, size, 0.9f, size, travel, period, delay));
        return this;
    }

    /// <summary>A bar of <paramref name="length"/> turning about the centre of <paramref name="on"/>, half a turn per <paramref name="period"/>.</summary>
    public LevelBuilder Turner(Area on, float length, float period = 3f, float dz = 0f)
    {
        if (length > MathF.Min(on.Width, on.Depth))
        {
            throw new InvalidOperationException($"{plan.Name}: a turner of {length} sweeps past the edges of {on}");
        }

        plan.Movers.Add(new Mover(MoverKind.Turner, on.CenterX, on.CenterZ + dz, length, 0.7f, 0.45f, 0f, period, 0f));
        return this;
    }

    /// <summary>Fills <paramref name="hole"/> with slabs that vanish and come back, one after the other.</summary>
    public LevelBuilder Blinkers(Area hole, int count, float shown = 2.6f, float hidden = 1.4f)
    {
        var depth = hole.Depth / count;
        for (var i = 0; i < count; i++)
        {
            plan.Movers.Add(new Mover(MoverKind.Blinker, hole.CenterX, hole.Near - depth * (i + 0.5f), hole.Width, 0f, depth, 0f, shown, i * (shown + hidden) / count));
        }

        return this;
    }

    /// <summary>A landing slab on the centre line, then the bridge with its checkpoint (a final point on an end level).</summary>
    public LevelPlan Finish(float landingLength = 5f, float openEnterPercent = 0f)
    {
        Plain(BridgeWidth + 2f, landingLength);
        plan.Bridge = new BridgeSpan(x, z - BridgeHalfLength, BridgeWidth, BridgeHalfLength, plan.IsEndLevel, openEnterPercent);
        return plan;
    }

    private Area Slab(float left, float right, float length)
    {
        var area = new Area(left, right, z, z - length);
        AddFloor(area);
        z -= length;
        return area;
    }

    private void AddFloor(Area area)
    {
        foreach (var floor in plan.Floors)
        {
            if (floor.Area.Overlaps(area))
            {
                throw new InvalidOperationException($"{plan.Name}: floor {area} overlaps {floor.Area}");
            }
        }

        plan.Floors.Add(new Floor(area, tint++ % 2));
    }

    private void Place(Area on, PickupKind kind, float px, float pz)
    {
        if (!new Area(on.Left + 0.3f, on.Right - 0.3f, on.Near - 0.3f, on.Far + 0.3f).Contains(Area.Around(px, pz, 0f, 0f)))
        {
            throw new InvalidOperationException($"{plan.Name}: a {kind} at ({px}, {pz}) is off {on}");
        }

        plan.Pickups.Add(new Pickup(kind, px, pz));
    }
}
