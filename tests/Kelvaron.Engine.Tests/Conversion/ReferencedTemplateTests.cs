/*
 * Covers what an authoring field that points at a scene object turns into on the entity side. A
 * target inside the same conversion gives its own entity, a target outside it is converted into a
 * prefab, and an empty or destroyed one gives Entity.Null. Most tests go through ConvertGunAiming,
 * which converts a lone gun and leaves the result in its CvLink.Target.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Conversion;

public sealed class ReferencedTemplateTests : ConversionFixture
{
    public ReferencedTemplateTests() =>
        WriteContent("Pref/Bullet.json", """
            { "name": "Bullet", "transform": { "position": [0, 0, 1] }, "components": [{ "type": "CvTagAuthoring" }],
              "children": [{ "name": "Trail", "transform": { "position": [0, 0, -1] } }] }
            """);

    private Entity ConvertGunAiming(SceneObject? target)
    {
        var gun = new SceneObject("Gun");
        gun.AddComponent<CvLinkAuthoring>().Target = target;
        return GameObjectConversionUtility.ConvertHierarchy(gun, World);
    }

    [Fact]
    public void Referenced_template_becomes_a_prefab_that_instantiate_copies_with_its_children()
    {
        var prefab = Em.GetComponentData<CvLink>(ConvertGunAiming(Template("Pref/Bullet"))).Target;

        Assert.True(Em.HasComponent<Prefab>(prefab));
        // The group lists the prefab itself first and then its child, which is how Instantiate
        // knows what to copy.
        var members = Em.GetComponentObject<LinkedEntityGroup>(prefab).Entities;
        Assert.Equal(2, members.Count);
        Assert.Equal(prefab, members[0]);
        var trail = members[1];
        Assert.True(Em.HasComponent<Prefab>(trail));
        Assert.Equal(prefab, Em.GetComponentData<Parent>(trail).Value);
        var tagged = Em.CreateEntityQuery(typeof(CvTag));
        // The tagged bullet exists, but queries pass over entities that carry Prefab. The same
        // query counts 1 once a copy is made.
        Assert.Equal(0, tagged.CalculateEntityCount());

        var copy = Em.Instantiate(prefab);

        Assert.False(Em.HasComponent<Prefab>(copy));
        var copyMembers = Em.GetComponentObject<LinkedEntityGroup>(copy).Entities;
        Assert.Equal(copy, copyMembers[0]);
        Assert.DoesNotContain(copyMembers[1], members);
        // The parent link was remapped to the new root; otherwise the copied trail would hang from
        // the prefab.
        Assert.Equal(copy, Em.GetComponentData<Parent>(copyMembers[1]).Value);
        Assert.False(Em.HasComponent<Prefab>(copyMembers[1]));
        Assert.Equal(1, tagged.CalculateEntityCount());
    }

    [Fact]
    public void A_template_referenced_again_reuses_its_prefab_until_the_world_loses_it()
    {
        var bullet = Template("Pref/Bullet");
        var first = Em.GetComponentData<CvLink>(ConvertGunAiming(bullet)).Target;
        var second = Em.GetComponentData<CvLink>(ConvertGunAiming(bullet)).Target;
        Assert.Equal(first, second);
        // Bullet and Trail, once each, although two guns were converted.
        Assert.Equal(2, EntitiesWith<Prefab>().Length);

        // This removes the prefab behind the remembered link, so the next conversion must notice
        // that and build a new one.
        Em.DestroyAllEntities();
        var third = Em.GetComponentData<CvLink>(ConvertGunAiming(bullet)).Target;

        Assert.NotEqual(first, third);
        Assert.True(Em.HasComponent<Prefab>(third));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_destroyed_reference_converts_to_the_null_entity(bool destroyed)
    {
        SceneObject? target = null;
        if (destroyed)
        {
            target = new SceneObject("Gone");
            // The reference is not null in C# terms but its object is gone, and that has to count
            // as empty without a logged problem.
            SceneObject.DestroyImmediate(target);
        }

        var gun = ConvertGunAiming(target);

        Assert.Equal(Entity.Null, Em.GetComponentData<CvLink>(gun).Target);
        Assert.Empty(EntitiesWith<Prefab>());
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_scene_object_outside_the_conversion_becomes_a_template_and_a_converted_one_stays_itself()
    {
        var prototype = new SceneObject("Prototype");
        prototype.AddComponent<CvTagAuthoring>();
        var gun = new SceneObject("Gun");
        var sight = new SceneObject("Sight");
        sight.Transform.SetParent(gun.Transform);
        gun.AddComponent<CvLinkAuthoring>().Target = prototype;
        // The reference runs from child to parent within one conversion, so it must give the gun's
        // own entity and no prefab copy.
        sight.AddComponent<CvLinkAuthoring>().Target = gun;

        var conversion = GameObjectConversionUtility.Convert([gun], World);

        var gunEntity = conversion.GetPrimaryEntity(gun);
        Assert.True(Em.HasComponent<Prefab>(Em.GetComponentData<CvLink>(gunEntity).Target));
        Assert.Equal(gunEntity, Em.GetComponentData<CvLink>(conversion.GetPrimaryEntity(sight)).Target);
        Assert.False(Em.HasComponent<Prefab>(gunEntity));
        // Gun and sight come first, and the prototype joins the list when a reference to it is
        // met.
        Assert.Equal([false, false, true], conversion.ConvertedObjects.Select(o => o.IsPrefab));
    }
}
