using System.Numerics;

namespace Kelvaron.Game.Tests.Levels;

/// <summary>
/// A coarse top view of a level: which cells of a square grid lie on walkable floor (the top face of a static box
/// at y = 0) and which are blocked by something standing on it (a static box reaching above the floor).
/// </summary>
internal sealed class FloorGrid
{
    public const float Cell = 0.2f;

    private readonly List<(float MinX, float MaxX, float MinZ, float MaxZ)> floors = [];
    private readonly List<(float MinX, float MaxX, float MinZ, float MaxZ)> obstacles = [];
    private float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;

    public void AddBox(Vector3 min, Vector3 max)
    {
        if (MathF.Abs(max.Y) < 0.02f)
        {
            floors.Add((min.X, max.X, min.Z, max.Z));
            minX = MathF.Min(minX, min.X);
            maxX = MathF.Max(maxX, max.X);
            minZ = MathF.Min(minZ, min.Z);
            maxZ = MathF.Max(maxZ, max.Z);
        }
        else if (max.Y > 0.2f && min.Y < 2f)
        {
            obstacles.Add((min.X, max.X, min.Z, max.Z));
        }
    }

    public bool IsEmpty => floors.Count == 0;

    /// <summary>Whether a disc of <paramref name="radius"/> around (x, z) lies wholly on floor.</summary>
    public bool Supports(float x, float z, float radius)
    {
        foreach (var (dx, dz) in DiscSamples(radius))
        {
            if (!OnFloor(x + dx, z + dz))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether something <paramref name="radius"/> wide can walk on floor, clear of obstacles, from a point with
    /// |x| ≤ <paramref name="startHalfWidth"/> on the start line z = <paramref name="startZ"/> to any point with
    /// z ≤ <paramref name="targetZ"/>.
    /// </summary>
    public bool HasPath(float startZ, float startHalfWidth, float targetZ, float radius)
    {
        var cols = (int)MathF.Ceiling((maxX - minX) / Cell) + 1;
        var rows = (int)MathF.Ceiling((maxZ - minZ) / Cell) + 1;
        var open = new bool[cols, rows];
        var samples = DiscSamples(radius).ToArray();
        for (var c = 0; c < cols; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                var (x, z) = (minX + c * Cell, minZ + r * Cell);
                open[c, r] = samples.All(s => OnFloor(x + s.Dx, z + s.Dz) && !Blocked(x + s.Dx, z + s.Dz));
            }
        }

        var seen = new bool[cols, rows];
        var queue = new Queue<(int C, int R)>();
        var startRow = (int)MathF.Round((startZ - minZ) / Cell);
        for (var c = 0; c < cols; c++)
        {
            if (MathF.Abs(minX + c * Cell) <= startHalfWidth && startRow >= 0 && startRow < rows && open[c, startRow])
            {
                seen[c, startRow] = true;
                queue.Enqueue((c, startRow));
            }
        }

        while (queue.TryDequeue(out var cell))
        {
            if (minZ + cell.R * Cell <= targetZ)
            {
                return true;
            }

            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var (c, r) = (cell.C + dc, cell.R + dr);
                if (c >= 0 && c < cols && r >= 0 && r < rows && open[c, r] && !seen[c, r])
                {
                    seen[c, r] = true;
                    queue.Enqueue((c, r));
                }
            }
        }

        return false;
    }

    private bool OnFloor(float x, float z) =>
        floors.Exists(f => x >= f.MinX - 1e-3f && x <= f.MaxX + 1e-3f && z >= f.MinZ - 1e-3f && z <= f.MaxZ + 1e-3f);

    private bool Blocked(float x, float z) =>
        obstacles.Exists(o => x > o.MinX && x < o.MaxX && z > o.MinZ && z < o.MaxZ);

    private static IEnumerable<(float Dx, float Dz)> DiscSamples(float radius)
    {
        yield return (0f, 0f);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            yield return (radius * MathF.Cos(a), radius * MathF.Sin(a));
            yield return (radius * 0.5f * MathF.Cos(a), radius * 0.5f * MathF.Sin(a));
        }
    }
}
