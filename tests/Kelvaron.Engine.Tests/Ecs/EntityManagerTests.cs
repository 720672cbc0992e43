/*
 * Exercises the entity manager: entity identity and reuse, component storage, bulk destruction,
 * singletons, lookups and prefab instantiation. Every test opens its own TestWorld and disposes
 * it, so the exact indices and entity counts asserted hold only while nothing else creates
 * entities in that world. The usual path is to create entities with given component types, apply
 * one operation through `Em`, and read the outcome back through another accessor, so that storage
 * and lookup are checked against each other.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Engine.Tests.Ecs;

public class EntityManagerTests
{
    [Fact]
    public void Indices_start_at_one_and_a_destroyed_index_comes_back_with_a_higher_version()
    {
        using var w = new TestWorld();
        Assert.False(w.Em.Exists(Entity.Null));

        var first = w.Em.CreateEntity();
        // The literal fails if TestWorld ever creates an entity of its own before the test body
        // runs.
        Assert.Equal(new Entity(1, 1), first);

        w.Em.DestroyEntity(first);
        var reused = w.Em.CreateEntity();

        Assert.Equal(first.Index, reused.Index);
        // Both handles carry index 1, so only the version tells them apart; Exists and
        // HasComponent must compare it or the stale handle would reach the new entity.
        Assert.True(reused.Version > first.Version);
        Assert.False(w.Em.Exists(first));
        Assert.True(w.Em.Exists(reused));
        Assert.False(w.Em.HasComponent<Health>(first));
    }

    [Fact]
    public void A_reused_index_does_not_inherit_the_old_components()
    {
        using var w = new TestWorld();
        var old = w.Create(typeof(Health), typeof(TagA));
        w.Em.DestroyEntity(old);

        var fresh = w.Em.CreateEntity();

        // Guards the two checks below: if the freed index were not reused, they would pass without
        // testing anything.
        Assert.Equal(old.Index, fresh.Index);
        Assert.False(w.Em.HasComponent<Health>(fresh));
        Assert.False(w.Em.HasComponent<TagA>(fresh));
    }

    [Fact]
    public void Components_can_be_added_read_written_by_reference_and_removed()
    {
        using var w = new TestWorld();
        var e = w.Em.CreateEntity();
        w.Em.AddComponentData(e, new Health { Value = 3 });
        // The addition goes through the returned reference into the stored component, 3 + 4 = 7;
        // changing a copy would leave 3 behind.
        w.Em.GetComponentDataRef<Health>(e).Value += 4;
        Assert.Equal(7, w.Em.GetComponentData<Health>(e).Value);

        Assert.True(w.Em.RemoveComponent<Health>(e));
        Assert.False(w.Em.HasComponent<Health>(e));
        // Reading an absent component has to throw rather than return a default value, and the
        // message must name the type.
        var error = Assert.Throws<ArgumentException>(() => w.Em.GetComponentData<Health>(e));
        Assert.Contains("Health", error.Message);
    }

    [Fact]
    public void Managed_components_live_in_their_own_pool()
    {
        using var w = new TestWorld();
        var e = w.Em.CreateEntity();
        var attachment = new List<int> { 1 };
        w.Em.AddComponentObject(e, attachment);

        Assert.True(w.Em.HasComponentObject<List<int>>(e));
        Assert.Same(attachment, w.Em.GetComponentObject<List<int>>(e));
        Assert.Single(w.Em.CreateEntityQuery(ComponentType.ReadOnly<List<int>>()).ToEntityArray());
    }

    [Fact]
    public void Destroying_by_query_removes_exactly_the_matches()
    {
        using var w = new TestWorld();
        var keep = w.Create(typeof(Health));
        for (var i = 0; i < 5; i++)
        {
            w.Create(typeof(Health), typeof(TagA));
        }

        // The five tagged entities match. `keep` shares Health with them but lacks TagA, so
        // matching on any shared component would leave 0 entities instead of 1.
        w.Em.DestroyEntity(w.Em.CreateEntityQuery(typeof(TagA)));

        Assert.Equal(1, w.Em.EntityCount);
        Assert.True(w.Em.Exists(keep));
    }

    [Fact]
    public void Destroying_every_entity_includes_templates_and_disabled_ones()
    {
        using var w = new TestWorld();
        var prefab = w.Create(typeof(Prefab));
        w.Create(typeof(Disabled));
        w.Create(typeof(Health));

        // A query with default options passes over Prefab and Disabled entities, so clearing the
        // world must reach further than such a query does.
        w.Em.DestroyAllEntities();

        Assert.Equal(0, w.Em.EntityCount);
        Assert.False(w.Em.Exists(prefab));
    }

    /// <summary>
    /// The counts lie on either side of the only valid one. Both must fail alike and report the
    /// number, for example "found 2".
    /// </summary>
    public static TheoryData<int> SingletonCounts => new() { 0, 2 };

    [Theory]
    [MemberData(nameof(SingletonCounts))]
    public void A_singleton_needs_exactly_one_entity(int count)
    {
        using var w = new TestWorld();
        for (var i = 0; i < count; i++)
        {
            w.Create(typeof(Health));
        }

        Assert.False(w.Em.HasSingleton<Health>());
        var error = Assert.Throws<InvalidOperationException>(() => w.Em.GetSingleton<Health>());
        Assert.Contains("Health", error.Message);
        Assert.Contains($"found {count}", error.Message);
        // With a count of 0 this shows that SetSingleton does not create the missing entity; it
        // only writes to one that exists.
        Assert.Throws<InvalidOperationException>(() => w.Em.SetSingleton(new Health()));
    }

    [Fact]
    public void A_singleton_is_read_and_written_whole()
    {
        using var w = new TestWorld();
        var e = w.Create(typeof(Health));
        w.Em.SetSingleton(new Health { Value = 9 });

        Assert.True(w.Em.HasSingleton<Health>());
        Assert.Equal(e, w.Em.GetSingletonEntity<Health>());
        Assert.Equal(9, w.Em.GetSingleton<Health>().Value);
    }

    [Fact]
    public void A_lookup_reads_writes_and_reports_missing_components()
    {
        using var w = new TestWorld();
        var with = w.Create(typeof(Health));
        var without = w.Em.CreateEntity();
        var lookup = w.Em.GetComponentLookup<Health>();

        lookup[with] = new Health { Value = 5 };

        Assert.Equal(5, w.Em.GetComponentData<Health>(with).Value);
        Assert.False(lookup.HasComponent(without));
        Assert.Throws<ArgumentException>(() => lookup[without]);
        // The same indexer assignment that worked above must throw once the lookup is requested as
        // read-only, although the entity has the component.
        Assert.Throws<InvalidOperationException>(() =>
        {
            var readOnly = w.Em.GetComponentLookup<Health>(isReadOnly: true);
            readOnly[with] = default;
        });
    }

    [Fact]
    public void Instantiate_copies_linked_children_points_their_parent_at_the_copy_and_drops_the_prefab_mark()
    {
        using var w = new TestWorld();
        var root = w.Create(typeof(Prefab), typeof(LocalToWorld));
        w.Em.AddComponentData(root, new Health { Value = 1 });
        var child = w.Create(typeof(Prefab), typeof(LocalToWorld));
        w.Em.AddComponentData(child, new Parent { Value = root });
        var outside = w.Em.CreateEntity();
        // This reference sits two levels deep and names an entity outside the group, so
        // instantiation must leave it alone. Parent.Value names a group member and must be
        // redirected to the copy.
        w.Em.AddComponentData(child, new Link { Slot = 2, Inner = new Target { Value = outside } });
        // The list order, root then child, carries over to the copy, which is why copyGroup[0] is
        // the new root and copyGroup[1] the new child.
        w.Em.AddComponentObject(root, new LinkedEntityGroup([root, child]));

        var copy = w.Em.Instantiate(root);

        var copyGroup = w.Em.GetComponentObject<LinkedEntityGroup>(copy).Entities;
        Assert.Equal(2, copyGroup.Count);
        Assert.Equal(copy, copyGroup[0]);
        var copyChild = copyGroup[1];
        Assert.NotEqual(child, copyChild);
        Assert.Equal(copy, w.Em.GetComponentData<Parent>(copyChild).Value);
        Assert.Equal(outside, w.Em.GetComponentData<Link>(copyChild).Inner.Value);
        Assert.Equal(1, w.Em.GetComponentData<Health>(copy).Value);
        Assert.False(w.Em.HasComponent<Prefab>(copy));
        Assert.False(w.Em.HasComponent<Prefab>(copyChild));
        Assert.Equal(root, w.Em.GetComponentData<Parent>(child).Value);

        // Destroying the new root also destroys the child linked in its group. The source child
        // would die here if the copy's group still listed the source entities.
        w.Em.DestroyEntity(copy);
        Assert.False(w.Em.Exists(copyChild));
        Assert.True(w.Em.Exists(child));
    }
}
