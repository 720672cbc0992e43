/*
 * Checks which entities a query selects, in what order it returns them, and how loops over it
 * behave, run in sequence or spread over workers. The filter test draws on a shared table of named
 * entities, while the others build their own population. Loops are observed through small job
 * structs that record visits in a collection, write to components, or fail on purpose. The index
 * passed to a job is expected to equal the entity's position in ToEntityArray, so the two are
 * compared directly.
 */
using System.Collections.Concurrent;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Tests.Ecs;

public class EntityQueryTests
{
    // Fixture: entity name -> its components.
    private static readonly (string Name, Type[] Types)[] Population =
    [
        ("h", [typeof(Health)]),
        ("hs", [typeof(Health), typeof(Speed)]),
        ("ha", [typeof(Health), typeof(TagA)]),
        ("hb", [typeof(Health), typeof(TagB)]),
        ("s", [typeof(Speed)]),
        ("h-prefab", [typeof(Health), typeof(Prefab)]),
        ("h-disabled", [typeof(Health), typeof(Disabled)]),
    ];

    /// <summary>
    /// Each row holds a label, the All, Any and None types, the options, and the expected names
    /// from Population. Prefab and Disabled entities stay out unless an option admits them or the
    /// query itself names the type: "naming prefab" finds h-prefab under Default. An option lifts
    /// only its own exclusion, so IncludePrefab still leaves out h-disabled.
    /// </summary>
    public static TheoryData<string, Type[], Type[], Type[], EntityQueryOptions, string> Filters => new()
    {
        { "all", [typeof(Health)], [], [], EntityQueryOptions.Default, "h hs ha hb" },
        { "all two", [typeof(Health), typeof(Speed)], [], [], EntityQueryOptions.Default, "hs" },
        { "any", [], [typeof(TagA), typeof(TagB)], [], EntityQueryOptions.Default, "ha hb" },
        { "all+any", [typeof(Health)], [typeof(Speed), typeof(TagA)], [], EntityQueryOptions.Default, "hs ha" },
        { "none", [typeof(Health)], [], [typeof(TagA), typeof(TagB)], EntityQueryOptions.Default, "h hs" },
        { "only none", [], [], [typeof(Health)], EntityQueryOptions.Default, "s" },
        { "include prefab", [typeof(Health)], [], [], EntityQueryOptions.IncludePrefab, "h hs ha hb h-prefab" },
        { "include disabled", [typeof(Health)], [], [], EntityQueryOptions.IncludeDisabled, "h hs ha hb h-disabled" },
        { "naming prefab", [typeof(Prefab)], [], [], EntityQueryOptions.Default, "h-prefab" },
        { "naming disabled", [typeof(Disabled), typeof(Health)], [], [], EntityQueryOptions.Default, "h-disabled" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_match_the_expected_entities(string because, Type[] all, Type[] any, Type[] none, EntityQueryOptions options, string expected)
    {
        using var w = new TestWorld();
        var names = new Dictionary<Entity, string>();
        foreach (var (name, types) in Population)
        {
            names[w.Create([.. types.Select(ComponentType.ReadWrite)])] = name;
        }

        var query = w.Em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [.. all.Select(ComponentType.ReadOnly)],
            Any = [.. any.Select(ComponentType.ReadOnly)],
            None = [.. none.Select(ComponentType.ReadOnly)],
            Options = options,
        });

        // Both sides are sorted before they are joined, because only membership matters here;
        // query order has its own test.
        var found = query.ToEntityArray().Select(e => names[e]).Order();
        Assert.True(string.Join(' ', expected.Split(' ').Order()) == string.Join(' ', found), because);
        Assert.Equal(expected.Split(' ').Length, query.CalculateEntityCount());
        // Every row expects at least one name, so IsEmpty must be false throughout.
        Assert.False(query.IsEmpty);
    }

    [Fact]
    public void Order_follows_the_smallest_required_pool_and_matches_the_job_index()
    {
        using var w = new TestWorld();
        var entities = Enumerable.Range(0, 6).Select(_ => w.Create(typeof(Health), typeof(Speed))).ToArray();
        // Speed's pool starts as 0 1 2 3 4 5. Removing it from entity 1 moves 5 into the gap,
        // giving 0 5 2 3 4; destroying entity 3 moves 4 into its place, giving 0 5 2 4. Health
        // still has five entries, so Speed decides the order.
        w.Em.RemoveComponent<Speed>(entities[1]);
        w.Em.DestroyEntity(entities[3]);
        var query = w.Em.CreateEntityQuery(typeof(Health), typeof(Speed));

        var order = query.ToEntityArray();
        var job = new RecordOrder { Seen = [] };
        // The job takes only Health although the query also requires Speed. The order must still
        // come from the query, not from the pool of the job's own type.
        query.Run<RecordOrder, Health>(ref job);

        // Speed has 4 entities (smallest): removals swapped the last ones into the holes.
        Assert.Equal([entities[0], entities[5], entities[2], entities[4]], order);
        Assert.Equal(order, job.Seen.Select(s => s.Entity));
        Assert.Equal([0, 1, 2, 3], job.Seen.Select(s => s.Index));
    }

    [Fact]
    public void ToComponentDataArray_follows_query_order()
    {
        using var w = new TestWorld();
        for (var i = 0; i < 4; i++)
        {
            w.Em.AddComponentData(w.Em.CreateEntity(), new Health { Value = i });
        }

        var query = w.Em.CreateEntityQuery(typeof(Health));
        var into = new List<Health>();
        query.ToComponentDataArray(into);

        Assert.Equal([0, 1, 2, 3], query.ToComponentDataArray<Health>().Select(h => h.Value));
        Assert.Equal([0, 1, 2, 3], into.Select(h => h.Value));
    }

    [Fact]
    public void Structural_changes_inside_a_loop_are_refused_and_the_world_stays_usable()
    {
        using var w = new TestWorld();
        var e = w.Create(typeof(Health));
        var query = w.Em.CreateEntityQuery(typeof(Health));
        var job = new AddInsideLoop { Em = w.Em };

        var error = Assert.Throws<InvalidOperationException>(() => query.Run<AddInsideLoop, Health>(ref job));
        Assert.Contains("EntityCommandBuffer", error.Message);
        // The scheduling call itself must throw; nothing here waits on a returned handle.
        Assert.Throws<InvalidOperationException>(() => query.ScheduleParallel<AddInsideLoop, Health>(ref job));

        // The same kind of change succeeds outside a loop, which shows that the two failed runs
        // did not leave the world locked.
        w.Em.AddComponent<TagA>(e);
        Assert.True(w.Em.HasComponent<TagA>(e));
    }

    [Fact]
    public void A_job_over_a_type_outside_the_query_is_refused()
    {
        using var w = new TestWorld();
        w.Create(typeof(Health), typeof(Speed));
        var job = new RecordOrder { Seen = [] };

        // The entity does hold Health, yet the job is refused: what counts is the types the query
        // declares, not what its matches happen to carry.
        Assert.Throws<InvalidOperationException>(() =>
            w.Em.CreateEntityQuery(typeof(Speed)).Run<RecordOrder, Health>(ref job));
    }

    // Large counts split over workers; an exclusion forces gathering, none lets aligned pools be walked in place.
    [Theory]
    [InlineData(100, true)]
    [InlineData(40_000, true)]
    [InlineData(40_000, false)]
    public void A_parallel_loop_visits_each_match_once_with_its_query_index(int count, bool withExclusion)
    {
        using var w = new TestWorld();
        for (var i = 0; i < count; i++)
        {
            var e = w.Create(typeof(Health), typeof(Speed));
            if (withExclusion && i % 3 == 0)
            {
                w.Em.AddComponent<TagA>(e);
            }
        }

        // TagA is excluded in every case; `withExclusion` only decides whether some entities
        // actually carry it.
        var query = w.Em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadWrite<Health>(), ComponentType.ReadOnly<Speed>()],
            None = [ComponentType.ReadOnly<TagA>()],
        });
        var expected = query.ToEntityArray();
        var job = new VisitOnce { Visits = new ConcurrentBag<(Entity, int)>() };

        query.ScheduleParallel<VisitOnce, Health, Speed>(ref job).Complete();

        // Workers add visits in no fixed order, so they are sorted by query index first. A skipped
        // or repeated entity then shows up as a gap or a duplicate against 0, 1, 2 and so on.
        var visits = job.Visits.OrderBy(v => v.Item2).ToArray();
        // Tagging starts at i = 0, so 100 entities give 34 tagged and 66 matches, and 40,000 give
        // 13,334 and 26,666. Integer division yields the same: 200 / 3 = 66 and 80,000 / 3 =
        // 26,666.
        Assert.Equal(withExclusion ? count * 2 / 3 : count, expected.Length);
        Assert.Equal(expected, visits.Select(v => v.Item1));
        Assert.Equal(Enumerable.Range(0, expected.Length), visits.Select(v => v.Item2));
        // Each visit adds one to Health, so a value of 1 proves both a single visit and that the
        // write by reference reached the stored component.
        Assert.All(expected, e => Assert.Equal(1, w.Em.GetComponentData<Health>(e).Value));
    }

    [Fact]
    public void An_exception_in_a_parallel_job_reaches_the_caller()
    {
        using var w = new TestWorld();
        for (var i = 0; i < 40_000; i++)
        {
            w.Create(typeof(Health));
        }

        var job = new Throwing();
        Assert.Throws<InvalidOperationException>(() =>
            w.Em.CreateEntityQuery(typeof(Health)).ScheduleParallel<Throwing, Health>(ref job));
        // Would throw if the failed job had left structural changes blocked.
        w.Em.CreateEntity();
    }

    private struct RecordOrder : IJobEntity<Health>
    {
        public List<(Entity Entity, int Index)> Seen;

        /// <summary>
        /// The readonly modifier protects the field, not the list it refers to, so adding still
        /// works. The caller must assign Seen before the run.
        /// </summary>
        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Health c1) => Seen.Add((entity, entityInQueryIndex));
    }

    private struct AddInsideLoop : IJobEntity<Health>
    {
        public EntityManager Em;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Health c1) => Em.AddComponent<TagB>(entity);
    }

    private struct VisitOnce : IJobEntity<Health, Speed>
    {
        /// <summary>
        /// Several workers may add at the same time, which a plain List would not withstand.
        /// </summary>
        public ConcurrentBag<(Entity, int)> Visits;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Health c1, ref Speed c2)
        {
            c1.Value++;
            Visits.Add((entity, entityInQueryIndex));
        }
    }

    private struct Throwing : IJobEntity<Health>
    {
        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Health c1)
        {
            // Needs at least 4,322 matches to be reached, since indices start at 0; the calling
            // test creates 40,000.
            if (entityInQueryIndex == 4321)
            {
                throw new InvalidOperationException("job failed");
            }
        }
    }
}
