/*
 * Tests FloorPlanner on small levels drawn as text. DrawnLevel serves as the planner's floor probe
 * and also converts between map cells and world points, so a test can take the start and goal from
 * the drawing and look up the character under each point of the path. Plan is called first;
 * ReachesGoal, PathLength and PathPoint then describe its result.
 */
using System.Numerics;
using Kelvaron.Game.Autoplay;

namespace Kelvaron.Game.Tests.EndToEnd;

/// <summary>The bot's way-finding over small drawn levels: ahead is up, one character per cell.</summary>
public class FloorPlannerTests
{
    /// <summary>'.' floor, '~' moving floor, '#' wall, ' ' hole, 'S' the start, 'G' the goal (both on floor).</summary>
    private sealed class DrawnLevel : IFloorProbe
    {
        private readonly string[] rows;

        public DrawnLevel(params string[] rows) => this.rows = rows;

        public int Probes { get; private set; }

        /// <summary>
        /// Scans from the top row and returns the first match, so a marker should appear once in a
        /// drawing. A missing marker throws, so a mistyped map does not pass as a planning result.
        /// </summary>
        public Vector2 Find(char c)
        {
            for (int r = 0; r < rows.Length; r++)
            {
                int i = rows[r].IndexOf(c);
                if (i >= 0) return At(i, r);
            }
            throw new ArgumentException($"no {c} on the map");
        }

        /// <summary>
        /// The bottom row lies at Y = 0 and each row above it is one cell further into negative Y.
        /// In a five-row map, column 2 of row 3 is at (2, -1) times Cell.
        /// </summary>
        public Vector2 At(int column, int row) => new(column * FloorPlanner.Cell, -(rows.Length - 1 - row) * FloorPlanner.Cell);

        /// <summary>
        /// Undoes At, rounding to the nearest cell. Points outside the drawing, or past the end of
        /// a short row, count as holes, so rows may differ in length.
        /// </summary>
        public char CharAt(Vector2 p)
        {
            int column = (int)MathF.Round(p.X / FloorPlanner.Cell);
            int row = rows.Length - 1 + (int)MathF.Round(p.Y / FloorPlanner.Cell);
            return row < 0 || row >= rows.Length || column < 0 || column >= rows[row].Length ? ' ' : rows[row][column];
        }

        /// <summary>
        /// The height is ignored because drawn levels are flat. 'S' and 'G' fall to the default
        /// case and count as plain floor.
        /// </summary>
        public FloorKind Probe(float x, float z, float feetY)
        {
            Probes++;
            return CharAt(new Vector2(x, z)) switch
            {
                ' ' => FloorKind.Hole,
                '#' => FloorKind.Wall,
                '~' => FloorKind.Moving,
                _ => FloorKind.Floor,
            };
        }
    }

    public static TheoryData<string, string[]> Levels() => new()
    {
        {
            "straight plank",
            [
                " G ",
                " . ",
                " . ",
                " . ",
                " S ",
            ]
        },
        {
            "hole in the middle of a field",
            [
                "...G...",
                ".......",
                "..   ..",
                "..   ..",
                "..   ..",
                "...S...",
            ]
        },
        {
            "fork around a wall",
            [
                "..G..",
                ".....",
                ".###.",
                ".###.",
                ".....",
                "..S..",
            ]
        },
        {
            "dog-leg over a narrow plank",
            [
                "      G.",
                "      ..",
                "  .....  ",
                "  .      ",
                "  .      ",
                "S..      ",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_way_reaches_the_goal_over_floor_only(string name, string[] rows)
    {
        var level = new DrawnLevel(rows);
        var planner = new FloorPlanner(level);

        // True from Plan means just that there is a way to walk; whether it ends at the goal is
        // told by ReachesGoal, checked next.
        Assert.True(planner.Plan(level.Find('S'), level.Find('G'), 0f), name);

        Assert.True(planner.ReachesGoal, name);
        Assert.Equal(level.Find('G'), planner.PathPoint(planner.PathLength - 1));
        for (int i = 0; i < planner.PathLength; i++)
        {
            // 'S' is not among the accepted characters, so the path must begin with the first step
            // and leave out the start cell.
            Assert.True(level.CharAt(planner.PathPoint(i)) is '.' or 'G' or '~', $"{name}: step {i} at {planner.PathPoint(i)} is off the floor");
        }
    }

    [Fact]
    public void A_goal_beyond_a_gap_leads_to_the_nearest_floor_before_it()
    {
        var level = new DrawnLevel(
            "..G..",
            ".....",
            "     ",
            ".....",
            "..S..");
        var planner = new FloorPlanner(level);

        // Plan succeeds although row 2 is all hole. The way ends at column 2 of row 3, the cell on
        // the near side that lies straight below the goal.
        Assert.True(planner.Plan(level.Find('S'), level.Find('G'), 0f));

        Assert.False(planner.ReachesGoal);
        Assert.Equal(level.At(2, 3), planner.PathPoint(planner.PathLength - 1));
    }

    [Fact]
    public void The_way_keeps_off_an_edge_when_it_can()
    {
        // Columns 0 and 1 are holes, so the straight way up column 2 would follow the edge from
        // start to goal.
        var level = new DrawnLevel(
            "  G....",
            "  .....",
            "  .....",
            "  .....",
            "  .....",
            "  .....",
            "  S....");
        var planner = new FloorPlanner(level);

        Assert.True(planner.Plan(level.Find('S'), level.Find('G'), 0f));

        // Along the edge would be shortest; the way steps inward and comes back at the end.
        Assert.Contains(Enumerable.Range(0, planner.PathLength), i => planner.PathPoint(i).X > level.Find('S').X);
    }

    [Fact]
    public void The_way_goes_around_moving_floor_when_there_is_room()
    {
        // The moving block fills columns 2 to 4, straight between start and goal, and leaves two
        // columns of still floor on either side for a detour.
        var level = new DrawnLevel(
            ".......",
            "...G...",
            "..~~~..",
            "..~~~..",
            "...S...",
            ".......");
        var planner = new FloorPlanner(level);

        Assert.True(planner.Plan(level.Find('S'), level.Find('G'), 0f));

        Assert.True(planner.ReachesGoal);
        Assert.DoesNotContain(Enumerable.Range(0, planner.PathLength), i => level.CharAt(planner.PathPoint(i)) == '~');
    }

    [Fact]
    public void Standing_boxed_in_gives_no_way()
    {
        var level = new DrawnLevel(
            "  G  ",
            "     ",
            "  S  ");
        var planner = new FloorPlanner(level);

        // Unlike the gap level, the start has no floor next to it, so there is no first step: Plan
        // returns false and the path is empty.
        Assert.False(planner.Plan(level.Find('S'), level.Find('G'), 0f));
        Assert.Equal(0, planner.PathLength);
    }
}
