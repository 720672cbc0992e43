using System.Numerics;

namespace Kelvaron.Game.Autoplay;

/// <summary>What a downward feel at one spot of the level finds.</summary>
public enum FloorKind : byte
{
    Unknown = 0,
    Floor = 1,

    /// <summary>Floor that moves or blinks: walkable now, but not to be trusted for long.</summary>
    Moving = 2,

    /// <summary>Nothing to stand on.</summary>
    Hole = 3,

    /// <summary>Something standing up from the floor: a closed barrier, a slider, a turning bar.</summary>
    Wall = 4,
}

/// <summary>Feels the level at a point of the x–z plane, for a character whose feet are at <c>feetY</c>.</summary>
public interface IFloorProbe
{
    FloorKind Probe(float x, float z, float feetY);
}

/// <summary>
/// Finds a way over the floor on a lattice of <see cref="Cell"/>-sized cells around the start, feeling each cell
/// only when the search reaches it. Cells next to a hole cost more, so the way keeps off edges where it can, and
/// moving floor costs more again. When the goal cannot be reached (it lies beyond a hole, behind a closed barrier,
/// or outside the window) the way leads to the reachable cell nearest to it.
/// </summary>
public sealed class FloorPlanner
{
    public const float Cell = 0.5f;

    /// <summary>Cells across (x) and along (z) the search window.</summary>
    public const int Width = 56;
    public const int Depth = 128;

    private const int MaxExpansions = 5000;
    private const float EdgeCost = 2.5f;
    private const float MovingCost = 4f;

    private readonly IFloorProbe probe;
    private readonly FloorKind[] kinds = new FloorKind[Width * Depth];
    private readonly float[] costs = new float[Width * Depth];
    private readonly int[] cameFrom = new int[Width * Depth];
    private readonly int[] seen = new int[Width * Depth];
    private readonly int[] path = new int[Width * Depth];
    private readonly PriorityQueue<int, float> open = new(Width * Depth);
    private int generation;
    private int originX;
    private int originZ;
    private float feet;

    public FloorPlanner(IFloorProbe probe) => this.probe = probe;

    /// <summary>Cells of the last way, from the start (excluded) to its end.</summary>
    public int PathLength { get; private set; }

    /// <summary>Whether the last way ends at the goal itself rather than the nearest reachable cell.</summary>
    public bool ReachesGoal { get; private set; }

    /// <summary>The centre of cell <paramref name="i"/> of the last way.</summary>
    public Vector2 PathPoint(int i) => CellCentre(path[i]);

    /// <summary>What the last search found at a point; <see cref="FloorKind.Unknown"/> where it did not feel.</summary>
    public FloorKind KnownAt(Vector2 p)
    {
        int c = IndexOf(p);
        return c >= 0 && seen[c] == generation ? kinds[c] : FloorKind.Unknown;
    }

    /// <summary>Plans from <paramref name="start"/> toward <paramref name="goal"/> (x–z); false when no step can be taken.</summary>
    public bool Plan(Vector2 start, Vector2 goal, float feetY)
    {
        generation++;
        feet = feetY;
        PathLength = 0;
        ReachesGoal = false;
        open.Clear();

        // The window spans the start and the goal across, and reaches from behind the start far along −z.
        float reachX = Width * Cell * 0.35f;
        float midX = (start.X + Math.Clamp(goal.X, start.X - reachX, start.X + reachX)) * 0.5f;
        originX = (int)MathF.Round(midX / Cell) - Width / 2;
        originZ = (int)MathF.Round(MathF.Max(start.Y, goal.Y) / Cell) + 8 - (Depth - 1);

        int from = IndexOf(start);
        if (from < 0) return false;
        var clamped = new Vector2(
            Math.Clamp(goal.X, (originX + 1) * Cell, (originX + Width - 2) * Cell),
            Math.Clamp(goal.Y, (originZ + 1) * Cell, (originZ + Depth - 2) * Cell));
        int to = IndexOf(clamped);

        Visit(from);
        costs[from] = 0f;
        cameFrom[from] = -1;
        open.Enqueue(from, Heuristic(from, clamped));
        int best = from;
        float bestH = Heuristic(from, clamped);
        int expansions = 0;

        while (open.TryDequeue(out int c, out float priority) && expansions++ < MaxExpansions)
        {
            if (priority - Heuristic(c, clamped) > costs[c] + 1e-3f) continue;
            float h = Heuristic(c, clamped);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            if (c == to) break;

            int cx = c % Width, cz = c / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    int n = nz * Width + nx;
                    if (!Walkable(n)) continue;
                    // No cutting a corner past a hole or a wall.
                    if (dx != 0 && dz != 0 && (!Walkable(cz * Width + nx) || !Walkable(nz * Width + cx))) continue;
                    float step = (dx != 0 && dz != 0 ? 1.4142f : 1f) * StepCost(n);
                    float g = costs[c] + step;
                    if (costs[n] <= g) continue;
                    costs[n] = g;
                    cameFrom[n] = c;
                    open.Enqueue(n, g + Heuristic(n, clamped));
                }
            }
        }

        ReachesGoal = best == to && clamped == goal;
        int length = 0;
        for (int c = best; c != from && c >= 0; c = cameFrom[c]) length++;
        PathLength = length;
        for (int c = best, i = length - 1; i >= 0; c = cameFrom[c], i--) path[i] = c;
        return length > 0;
    }

    private float StepCost(int n)
    {
        float cost = kinds[n] == FloorKind.Moving ? MovingCost : 1f;
        int nx = n % Width, nz = n / Width;
        if (NearHole(nx - 1, nz) || NearHole(nx + 1, nz) || NearHole(nx, nz - 1) || NearHole(nx, nz + 1)) cost += EdgeCost;
        return cost * Cell;
    }

    private bool NearHole(int x, int z)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return false;
        return Kind(z * Width + x) == FloorKind.Hole;
    }

    private bool Walkable(int c) => Kind(c) is FloorKind.Floor or FloorKind.Moving;

    private FloorKind Kind(int c)
    {
        Visit(c);
        if (kinds[c] == FloorKind.Unknown)
        {
            var p = CellCentre(c);
            kinds[c] = probe.Probe(p.X, p.Y, feet);
            if (kinds[c] == FloorKind.Unknown) kinds[c] = FloorKind.Hole;
        }
        return kinds[c];
    }

    private void Visit(int c)
    {
        if (seen[c] == generation) return;
        seen[c] = generation;
        kinds[c] = FloorKind.Unknown;
        costs[c] = float.PositiveInfinity;
        cameFrom[c] = -1;
    }

    private float Heuristic(int c, Vector2 goal) => Vector2.Distance(CellCentre(c), goal);

    private Vector2 CellCentre(int c) => new((originX + c % Width) * Cell, (originZ + c / Width) * Cell);

    private int IndexOf(Vector2 p)
    {
        int x = (int)MathF.Round(p.X / Cell) - originX;
        int z = (int)MathF.Round(p.Y / Cell) - originZ;
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }
}
