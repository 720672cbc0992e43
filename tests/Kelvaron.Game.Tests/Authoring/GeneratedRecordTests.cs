/*
 * Checks authoring records whose fields are copied one for one into an ECS component. Reflection
 * drives the main test: it fills an authoring object with sample values, converts its holder and
 * compares the component field by field, so a new record needs a row in Records and no test of its
 * own. Further tests cover what a table cannot show: references left unset, and links between
 * objects converted together. Tag records are tested for presence alone.
 */
using System.Numerics;
using System.Reflection;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Authoring;

public sealed class GeneratedRecordTests : AuthoringFixture
{
    /// <summary>
    /// Both types of a row must have the same public fields in the same order. Sample must also
    /// know the type of each field and throws for one it does not, so a record with a new kind of
    /// field needs a new case there.
    /// </summary>
    public static TheoryData<Type, Type> Records => new()
    {
        { typeof(GameStateDataAuthoring), typeof(GameStateData) },
        { typeof(TouchInputDataAuthoring), typeof(TouchInputData) },
        { typeof(MovementInputDataAuthoring), typeof(MovementInputData) },
        { typeof(MovementParamAuthoring), typeof(MovementParam) },
        { typeof(ShootInputAuthoring), typeof(ShootInput) },
        { typeof(VirusParamAuthoring), typeof(VirusParam) },
        { typeof(VFXInputDataAuthoring), typeof(VFXInputData) },
        { typeof(TriggerZoneParamAuthoring), typeof(TriggerZoneParam) },
        { typeof(BridgeParamAuthoring), typeof(BridgeParam) },
        { typeof(ItemParamAuthoring), typeof(ItemParam) },
        { typeof(MapFogParamAuthoring), typeof(MapFogParam) },
        { typeof(DynamicMovementDataAuthoring), typeof(DynamicMovementData) },
        { typeof(BulletPrefDataAuthoring), typeof(BulletPrefData) },
        { typeof(ItemAndPointAuthoringAuthoring), typeof(ItemAndPointAuthoring) },
        { typeof(VirusAuthoringAuthoring), typeof(VirusAuthoring) },
        { typeof(WeaponPrerfAuthoringAuthoring), typeof(WeaponPrerfAuthoring) },
        { typeof(Tag_WaitInitedAuthoring), typeof(Tag_WaitInited) },
        { typeof(VirusSpawnerAuthoring_FromEntity), typeof(VirusSpawnerData) },
        { typeof(EntityKillerBehaviour), typeof(EntityKiller) },
    };

    public static TheoryData<Type, Type> Tags => new()
    {
        { typeof(Tag_ItemAuthoring), typeof(Tag_Item) },
        { typeof(Tag_MapAuthoring), typeof(Tag_Map) },
        { typeof(Tag_PlayerAuthoring), typeof(Tag_Player) },
        { typeof(Tag_PointAuthoring), typeof(Tag_Point) },
        { typeof(Tag_SkillAuthoring), typeof(Tag_Skill) },
        { typeof(Tag_VirusAuthoring), typeof(Tag_Virus) },
        { typeof(Tag_WeaponAuthoring), typeof(Tag_Weapon) },
    };

    /// <summary>
    /// Both sides are listed by this one helper, which lets the test pair them by index. Private
    /// and static fields are left out, so they are neither compared nor filled.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => type.GetFields(BindingFlags.Instance | BindingFlags.Public);

    // A value unlike the default and unlike the other fields of the record.
    private static object Sample(Type type, int i) => type switch
    {
        _ when type == typeof(bool) => true,
        _ when type == typeof(int) => 100 + i,
        _ when type == typeof(float) => 0.25f + i,
        _ when type == typeof(Vector2) => new Vector2(i + 1, i + 2),
        _ when type == typeof(Vector3) => new Vector3(i + 1, i + 2, i + 3),
        _ when type == typeof(Quaternion) => Quaternion.Normalize(new Quaternion(i + 1, 2, 3, 4)),
        _ when type == typeof(Matrix4x4) => Matrix4x4.CreateTranslation(i, i + 1, i + 2),
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().Last(),
        _ when type == typeof(SceneObject) => new SceneObject("Referenced_" + i),
        _ => throw new InvalidOperationException($"no sample for {type}"),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Generated_record_copies_every_field_in_order_with_references_as_template_entities(Type authoringType, Type componentType)
    {
        var holder = new SceneObject("Holder");
        var authoring = holder.AddComponent(authoringType);
        var from = Fields(authoringType);
        var to = Fields(componentType);
        // This must come before the value checks, because they use index i for both types. A
        // SceneObject field counts as equal to an Entity field, which is the one type change a
        // conversion may make.
        Assert.Equal(
            to.Select(f => (f.Name, f.FieldType)),
            from.Select(f => (f.Name, f.FieldType == typeof(SceneObject) ? typeof(Entity) : f.FieldType)));
        // The index goes into the sample, so two float fields at 1 and 2 receive 1.25 and 2.25 and
        // a mix-up between them shows as a wrong value.
        for (var i = 0; i < from.Length; i++)
        {
            from[i].SetValue(authoring, Sample(from[i].FieldType, i));
        }

        var conversion = Convert(holder);
        var entity = conversion.GetPrimaryEntity(holder);
        // The component type is known only at run time, so the generic GetComponentData is closed
        // over it by reflection. Invoke returns the struct boxed, and the fields are read from
        // that box.
        var read = typeof(EntityManager).GetMethod(nameof(EntityManager.GetComponentData))!.MakeGenericMethod(componentType);
        var component = read.Invoke(Em, [entity])!;

        for (var i = 0; i < from.Length; i++)
        {
            var source = from[i].GetValue(authoring)!;
            var copied = to[i].GetValue(component);
            // A reference cannot be compared directly, since the component holds an entity. The
            // test asks the conversion which entity stands for the referenced object. That object
            // was not passed to Convert and has no parent there, so its entity must carry Prefab.
            if (source is SceneObject referenced)
            {
                var prefab = (Entity)copied!;
                Assert.Equal(conversion.GetPrimaryEntity(referenced), prefab);
                Assert.True(Em.HasComponent<Prefab>(prefab), $"{to[i].Name} is not a template");
            }
            else
            {
                Assert.Equal(source, copied);
            }
        }

        // A conversion that copies correctly but logs anything above Info still fails.
        Assert.Empty(Problems);
    }

    [Fact]
    public void Unset_references_convert_to_the_null_entity()
    {
        var holder = new SceneObject("Points");
        var points = holder.AddComponent<ItemAndPointAuthoringAuthoring>();
        // One reference is set and the others are left null, so the test also shows that a null
        // neighbour does not disturb a valid reference.
        points.Coin = new SceneObject("Coin");

        var entity = Convert(holder).GetPrimaryEntity(holder);

        var value = Em.GetComponentData<ItemAndPointAuthoring>(entity);
        Assert.NotEqual(Entity.Null, value.Coin);
        Assert.Equal(Entity.Null, value.StartPoint);
        Assert.Equal(Entity.Null, value.BlockD);
    }

    [Fact]
    public void Links_between_objects_of_one_level_point_at_their_live_entities()
    {
        var level = new SceneObject("Level");
        var point = new SceneObject("CheckPoint");
        var barrier = new SceneObject("Block");
        // Parenting both objects under the converted root makes them part of the level, unlike the
        // loose references in the test above, so their entities must not become templates.
        point.Transform.SetParent(level.Transform);
        barrier.Transform.SetParent(level.Transform);
        // The links run both ways, so no conversion order puts both targets first. Each side must
        // still end up with the other's final entity.
        point.AddComponent<ItemParamAuthoring>().controlChildEntity_A = barrier;
        barrier.AddComponent<ItemParamAuthoring>().controlParentEntity = point;

        var conversion = Convert(level);

        var pointEntity = conversion.GetPrimaryEntity(point);
        var barrierEntity = conversion.GetPrimaryEntity(barrier);
        Assert.Equal(barrierEntity, Em.GetComponentData<ItemParam>(pointEntity).controlChildEntity_A);
        Assert.Equal(pointEntity, Em.GetComponentData<ItemParam>(barrierEntity).controlParentEntity);
        Assert.False(Em.HasComponent<Prefab>(barrierEntity));
    }

    [Theory]
    [MemberData(nameof(Tags))]
    public void Tag_record_adds_its_tag(Type authoringType, Type tagType)
    {
        var holder = new SceneObject("Holder");
        holder.AddComponent(authoringType);

        var entity = Convert(holder).GetPrimaryEntity(holder);

        // The tag is known only as a Type here, so the query goes through ComponentType instead of
        // the generic HasComponent.
        Assert.True(Em.HasComponent(entity, ComponentType.ReadOnly(tagType)));
    }
}
