/*
 * Checks how spawner entities turn into groups of viruses: how many, where, in which order and
 * with what state. The constructor registers four virus templates and records the counts the
 * system reports; Spawner then adds a spawner, and GameState supplies the origin of the level
 * piece. Spawning takes two steps: the first reports the count, the second shows the viruses and
 * removes the spawner, so tests of positions run two frames. Offsets subtracts the origin again,
 * which lets the expected grids be written around zero.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Virus;

public sealed class VirusSpawnerSystemTests : IDisposable
{
    /// <summary>
    /// Handed over as curEndPos and added to each spawned position. It differs from zero on all
    /// axes, so leaving it out would show.
    /// </summary>
    private static readonly Vector3 Origin = new(100f, 2f, -50f);
    private readonly SimWorld sim = new(typeof(VirusSpawnerSystem));
    private readonly List<int> added = [];
    /// <summary>
    /// The index is the virus kind, matching the order Virus_A to Virus_D.
    /// </summary>
    private readonly Entity[] templates = new Entity[4];

    public VirusSpawnerSystemTests()
    {
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = Template(i);
        }

        sim.EntityManager.AddComponentData(sim.EntityManager.CreateEntity(), new VirusAuthoring
        {
            Virus_A = templates[0],
            Virus_B = templates[1],
            Virus_C = templates[2],
            Virus_D = templates[3],
        });
        // One entry per processed spawner, in the order the events arrive.
        sim.System<VirusSpawnerSystem>().OnVirusAdd += (_, e) => added.Add(e.count);
    }

    public void Dispose() => sim.Dispose();

    private Entity Template(int kind)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        // The Prefab tag keeps templates out of ordinary queries, so counts of Tag_Virus hold only
        // spawned viruses.
        em.AddComponent<Prefab>(e);
        em.AddComponent<Tag_Virus>(e);
        em.AddComponentData(e, new Translation());
        em.AddComponentData(e, new Rotation { Value = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) });
        // The range tells which template a virus came from: kind 2 has 7 + 2 = 9.
        em.AddComponentData(e, new VirusParam { Type = (VirusType)kind, Range = 7f + kind });
        // Left-overs that spawning must reset.
        em.AddComponentData(e, new MovementInputData
        {
            CurRoleState = RoleState.BeHited,
            IsActive = false,
            BehitInvincibleTimeParam = 2f,
            IsFollowing = true,
            Movement = Vector2.One,
            Direction = Quaternion.Identity,
            Jumped = 3,
            InvincibleTime = 4f,
            IsFalling = true,
            TypeParam = 9,
        });
        return e;
    }

    private Entity Spawner(SpawnerType shape, Vector3 scale, Vector2 size, int type = 0, float yawDegrees = 0f, bool random = false, Vector3 position = default, Quaternion? rotation = null)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        // Size is the spacing between viruses; the area they fill comes from the scale, with x as
        // the width and z as the depth.
        em.AddComponentData(e, new VirusSpawnerData { Type = type, spawnerType = shape, Size = size, Random = random });
        em.AddComponentData(e, new Translation { Value = position });
        // An explicit rotation wins over yawDegrees, for tests that need exact quaternion values.
        em.AddComponentData(e, new Rotation { Value = rotation ?? Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f) });
        em.AddComponentData(e, new NonUniformScale { Value = scale });
        return e;
    }

    /// <summary>The spawned viruses in creation order, as offsets from the spawn origin plus the spawner position.</summary>
    private List<Vector2> Offsets(Vector3 spawnerPosition = default)
    {
        // Tag_Inited picks out the spawned viruses, and their entity index stands for creation
        // order, which the order checks rely on.
        var viruses = sim.All<Tag_Inited>().OrderBy(e => e.Index).ToList();
        return viruses.Select(e =>
        {
            var p = sim.Get<Translation>(e).Value - Origin - spawnerPosition;
            // Viruses must lie at the origin's height plus the spawner's, whatever the shape.
            Assert.Equal(0f, p.Y, 5);
            return new Vector2(p.X, p.Z);
        }).ToList();
    }

    private static void AssertOffsets(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-3f, $"virus {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    /// <summary>
    /// A grid has width / spacing columns and depth / spacing rows: Rect 10 by 4 at 2 gives 5 × 2 =
    /// 10. Frame drops the inner cells: 8 by 6 at 2 gives 4 × 3 - 2 × 1 = 10, and 2 by 10 is a
    /// single column, so its 5 cells all stay. Unknown shapes and spacings of zero or less give
    /// none.
    /// </summary>
    public static TheoryData<SpawnerType, float, float, float, float, int> Counts => new()
    {
        { SpawnerType.Rect, 10f, 4f, 2f, 2f, 10 },
        { SpawnerType.Frame, 8f, 6f, 2f, 2f, 10 },
        { SpawnerType.Frame, 2f, 10f, 2f, 2f, 5 },
        { SpawnerType.Frame, 12f, 12f, 3f, 3f, 12 },
        { SpawnerType.Circle, 10f, 10f, 1f, 1f, 62 },
        { SpawnerType.Ring, 10f, 10f, 1f, 1f, 31 },
        // An area smaller than one spacing still holds one column and one row.
        { SpawnerType.Rect, 0.5f, 0.5f, 2f, 2f, 1 },
        { SpawnerType.Frame, -3f, 0f, 2f, 2f, 1 },
        { SpawnerType.Ring, 0.2f, 0.2f, 1f, 1f, 0 },
        { SpawnerType.Circle, 0f, 0f, 1f, 1f, 0 },
        { (SpawnerType)4, 10f, 10f, 1f, 1f, 0 },
        { (SpawnerType)(-1), 10f, 10f, 1f, 1f, 0 },
        // Zero spacing would ask for endless viruses.
        { SpawnerType.Rect, 10f, 4f, 0f, 2f, 0 },
        { SpawnerType.Frame, 10f, 4f, 2f, -1f, 0 },
        { SpawnerType.Circle, 10f, 10f, 0f, 0f, 0 },
        { SpawnerType.Ring, 10f, 10f, -1f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Each_shape_makes_its_number_of_viruses_reports_it_and_destroys_the_spawner(SpawnerType shape, float width, float depth, float sizeX, float sizeY, int expected)
    {
        sim.GameState(curEndPos: Origin);
        var spawner = Spawner(shape, new Vector3(width, 1f, depth), new Vector2(sizeX, sizeY));

        sim.Step();
        // After the first step only the report exists; the spawner is still there and no virus can
        // be found yet.
        Assert.Equal([expected], added);
        Assert.Empty(sim.All<Tag_Inited>());
        Assert.True(sim.EntityManager.Exists(spawner));

        sim.Step();
        Assert.False(sim.EntityManager.Exists(spawner));
        Assert.Equal(expected, sim.All<Tag_Inited>().Length);
        Assert.Equal(expected, sim.All<Tag_Virus>().Length);
        // The second step must not report the group again.
        Assert.Equal([expected], added);
    }

    [Fact]
    public void Rect_grid_is_centred_on_the_spawner_columns_outer_rows_inner()
    {
        var at = new Vector3(1f, 3f, 2f);
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f), position: at);
        sim.Run(2);

        var expected = new List<Vector2>();
        // Five columns of width 2 are centred at -4 to 4. Within a column the row at +z comes
        // first, then the one at -z.
        foreach (var x in new[] { -4f, -2f, 0f, 2f, 4f })
        {
            expected.Add(new Vector2(x, 1f));
            expected.Add(new Vector2(x, -1f));
        }

        var viruses = sim.All<Tag_Inited>();
        // The spawner's height of 3 is added to the origin's 2, so the viruses stand at 5.
        Assert.All(viruses, v => Assert.Equal(Origin.Y + at.Y, sim.Get<Translation>(v).Value.Y, 5));
        AssertOffsets(expected, Offsets(at));
    }

    [Fact]
    public void Frame_keeps_only_the_border_cells()
    {
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Frame, new Vector3(8f, 1f, 6f), new Vector2(2f, 2f));
        sim.Run(2);

        var offsets = Offsets();
        Assert.Equal(10, offsets.Count);
        // The columns lie at ±1 and ±3 and the rows at -2, 0 and 2, so the two cells dropped are
        // (±1, 0).
        Assert.DoesNotContain(offsets, o => MathF.Abs(o.X) < 2f && MathF.Abs(o.Y) < 1f);
    }

    [Fact]
    public void Ring_starts_on_the_positive_x_axis_at_half_the_width()
    {
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Ring, new Vector3(10f, 1f, 10f), new Vector2(1f, 1f));
        sim.Run(2);

        var offsets = Offsets();
        // The circumference π × 10 at a spacing of 1 gives 31.4, cut to 31.
        Assert.Equal(31, offsets.Count);
        AssertOffsets([new Vector2(5f, 0f)], offsets.Take(1).ToList());
        Assert.All(offsets, o => Assert.Equal(5f, o.Length(), 3));
    }

    [Fact]
    public void Circle_has_a_centre_virus_and_rings_at_whole_steps()
    {
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Circle, new Vector3(10f, 1f, 10f), new Vector2(1f, 1f));
        sim.Run(2);

        // Rounding the distance from the centre sorts the viruses into their rings.
        var radii = Offsets().Select(o => (int)MathF.Round(o.Length())).GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        // A ring of radius r holds 2πr viruses, cut to a whole number: 6.28 gives 6 and 25.13
        // gives 25. The rings stop before the outer radius of 5, and with the centre the total is
        // 62.
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 6, [2] = 12, [3] = 18, [4] = 25 }, radii);
    }

    [Fact]
    public void Spawned_viruses_get_a_fresh_movement_state_and_keep_the_rest_of_their_template()
    {
        sim.GameState(curEndPos: Origin);
        // An area smaller than one spacing still holds one cell, which yields a single virus to
        // inspect.
        Spawner(SpawnerType.Rect, new Vector3(1f, 1f, 1f), new Vector2(2f, 2f), type: 2);
        sim.Run(2);

        var virus = Assert.Single(sim.All<Tag_Inited>());
        // Comparing the whole struct proves that each left-over is gone, BehitInvincibleTimeParam
        // included; TypeParam takes the spawner's type.
        Assert.Equal(new MovementInputData { CurRoleState = RoleState.Controled, IsActive = true, TypeParam = 2 }, sim.Get<MovementInputData>(virus));
        Assert.Equal(9f, sim.Get<VirusParam>(virus).Range);
        Assert.Equal(sim.Get<Rotation>(templates[2]).Value, sim.Get<Rotation>(virus).Value);
        // A copy that kept the tag would be hidden from ordinary queries, as the template is.
        Assert.False(sim.EntityManager.HasComponent<Prefab>(virus));
    }

    /// <summary>
    /// The kinds just above and just below the valid 0 to 3. The spawner still reports a count of 0
    /// and is destroyed, so it does not come up again each frame.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_virus_kind_without_a_template_makes_nothing_but_still_ends_the_spawner(int type)
    {
        sim.GameState(curEndPos: Origin);
        var spawner = Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f), type: type);
        sim.Run(2);

        Assert.Equal([0], added);
        Assert.False(sim.EntityManager.Exists(spawner));
        Assert.Empty(sim.All<Tag_Inited>());
    }

    [Fact]
    public void Without_a_game_state_spawners_wait()
    {
        // The spawner would be valid otherwise; only the game state, which supplies the origin, is
        // missing.
        var spawner = Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f));
        sim.Run(3);

        Assert.Empty(added);
        Assert.True(sim.EntityManager.Exists(spawner));
        Assert.Empty(sim.All<Tag_Inited>());
    }

    [Fact]
    public void A_spawner_marked_for_removal_is_never_processed()
    {
        sim.GameState(curEndPos: Origin);
        var spawner = Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f));
        // The tag keeps the spawner out of processing altogether: no report comes and this system
        // does not destroy it.
        sim.EntityManager.AddComponent<Tag_Remove>(spawner);
        sim.Run(2);

        Assert.Empty(added);
        Assert.True(sim.EntityManager.Exists(spawner));
    }

    [Fact]
    public void Two_spawners_report_in_query_order_in_the_same_frame()
    {
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f));
        Spawner(SpawnerType.Ring, new Vector3(10f, 1f, 10f), new Vector2(1f, 1f));
        // One step is enough, since counts are reported in the first.
        sim.Step();

        Assert.Equal([10, 31], added);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(-180f)]
    public void A_spawner_turned_half_round_reads_yaw_zero_and_builds_the_unturned_grid(float yaw)
    {
        sim.GameState(curEndPos: Origin);
        // A row spacing of 1 makes four rows, from 1.5 down to -1.5, and 5 × 4 = 20 viruses. A
        // grid that really turned would begin at (4, -1.5) instead of (-4, 1.5).
        Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 1f), yawDegrees: yaw);
        sim.Run(2);

        var offsets = Offsets();
        Assert.Equal(20, offsets.Count);
        AssertOffsets([new Vector2(-4f, 1.5f), new Vector2(-4f, 0.5f)], offsets.Take(2).ToList());
    }

    [Fact]
    public void An_exact_quarter_turn_swaps_width_and_depth()
    {
        // One step above √½ in y: 2·w·y reaches 1, so the yaw is exactly 90° (with √½ in both it stays below 1).
        var quarter = new Quaternion(0f, 0.70710683f, 0f, 0.70710677f);
        // Guards the premise of the test: if the product fell below 1, the yaw would miss the
        // exact quarter turn and the swap would not be exercised.
        Assert.True(2f * quarter.W * quarter.Y >= 1f);
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f), rotation: quarter);
        sim.Run(2);

        var offsets = Offsets();
        Assert.Equal(10, offsets.Count);
        // The width is now 4 and the depth 10, so there are two columns at ±1 with five rows each,
        // starting at z = 4.
        AssertOffsets([new Vector2(-1f, 4f), new Vector2(-1f, 2f)], offsets.Take(2).ToList());
    }

    [Fact]
    public void Other_yaws_build_along_the_spawners_own_axes_and_turn_the_grid_with_it()
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f), rotation: yaw);
        sim.Run(2);

        var expected = new List<Vector2>();
        foreach (var x in new[] { -4f, -2f, 0f, 2f, 4f })
        {
            foreach (var z in new[] { 1f, -1f })
            {
                // The grid is laid out unturned and each offset is then turned by the spawner's
                // rotation, so the creation order stays that of the plain grid.
                var turned = Vector3.Transform(new Vector3(x, 0f, z), yaw);
                expected.Add(new Vector2(turned.X, turned.Z));
            }
        }

        AssertOffsets(expected, Offsets());
    }

    [Fact]
    public void Circles_are_not_turned_with_the_spawner()
    {
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Ring, new Vector3(10f, 1f, 10f), new Vector2(1f, 1f), yawDegrees: 30f);
        sim.Run(2);

        // Turned by 30°, the first virus would be at about x = 4.33 rather than 5.
        AssertOffsets([new Vector2(5f, 0f)], Offsets().Take(1).ToList());
    }

    [Fact]
    public void Random_offsets_stay_within_half_a_spacing_and_repeat_for_the_same_data()
    {
        List<Vector2> Run()
        {
            // Each run gets a fixture and world of its own, so equal results cannot come from
            // state carried over from the first run.
            using var other = new VirusSpawnerSystemTests();
            other.sim.GameState(curEndPos: Origin);
            other.Spawner(SpawnerType.Rect, new Vector3(10f, 1f, 4f), new Vector2(2f, 2f), random: true);
            other.sim.Run(2);
            return other.Offsets();
        }

        var first = Run();
        AssertOffsets(first, Run());

        var grid = new List<Vector2>();
        foreach (var x in new[] { -4f, -2f, 0f, 2f, 4f })
        {
            grid.Add(new Vector2(x, 1f));
            grid.Add(new Vector2(x, -1f));
        }

        for (var i = 0; i < grid.Count; i++)
        {
            var jitter = first[i] - grid[i];
            // Half of the spacing of 2 is 1, in both directions and on both axes.
            Assert.InRange(jitter.X, -1f, 1f);
            Assert.InRange(jitter.Y, -1f, 1f);
        }

        // Without this check a spawner that ignored Random would pass too, since a jitter of zero
        // is also in range.
        Assert.Contains(first.Zip(grid), p => Vector2.Distance(p.First, p.Second) > 0.01f);
    }

    [Fact]
    public void Without_random_two_equal_spawners_give_identical_groups()
    {
        // The frames reach only 3 units from their centres, so 100 units keep the groups apart and
        // a cut at x = 50 tells them from each other.
        var apart = new Vector3(100f, 0f, 0f);
        sim.GameState(curEndPos: Origin);
        Spawner(SpawnerType.Frame, new Vector3(8f, 1f, 6f), new Vector2(2f, 2f));
        Spawner(SpawnerType.Frame, new Vector3(8f, 1f, 6f), new Vector2(2f, 2f), position: apart);
        sim.Run(2);

        // Sorting by position compares the groups as shapes, independent of the order in which
        // their viruses were created.
        static List<Vector2> Sorted(IEnumerable<Vector2> offsets) => offsets.OrderBy(o => o.X).ThenBy(o => o.Y).ToList();
        var offsets = Offsets();
        var near = Sorted(offsets.Where(o => o.X < 50f));
        var far = Sorted(offsets.Where(o => o.X >= 50f).Select(o => o - new Vector2(apart.X, apart.Z)));
        Assert.Equal(10, near.Count);
        AssertOffsets(near, far);
    }

    /// <summary>
    /// The yaw is read from 2·w·y, so it stays between -90° and 90°: the half turn (0, 1, 0, 0) has
    /// w = 0 and reads as 0. The last two values are not unit length; their products of 2 and -2 go
    /// past the limit and must give a quarter turn rather than NaN.
    /// </summary>
    public static TheoryData<Quaternion, float> Yaws => new()
    {
        { Quaternion.Identity, 0f },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), MathF.PI / 4f },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 3f), -MathF.PI / 3f },
        { new Quaternion(0f, 1f, 0f, 0f), 0f },
        { new Quaternion(0f, 1f, 0f, 1f), (float)1.5707963705062866 },
        { new Quaternion(0f, -1f, 0f, 1f), -(float)1.5707963705062866 },
    };

    [Theory]
    [MemberData(nameof(Yaws))]
    public void ToEulerAngles_reads_the_yaw_within_a_quarter_turn_either_way(Quaternion q, float yaw)
    {
        Assert.Equal(yaw, VirusSpawnerSystem.ToEulerAngles(q).Y, 5);
    }
}
