/*
 * Supplies the components that the conversion tests attach to scene objects. The authoring classes
 * are the scene-side halves of CvLink and CvTag, and one of them is mismatched on purpose so that
 * its failure can be tested. CvProbe and CvProbeStep write to one shared journal, which lets a
 * test read back the order of the conversion phases and which physics components existed at each.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Physics.Authoring;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Conversion;

public struct CvLink
{
    public int Value;
    public Entity Target;
}

/// <summary>
/// Fields pair up with those of CvLink by name. Value is carried over as it is, while the Target
/// scene object becomes the entity converted from it.
/// </summary>
public sealed class CvLinkAuthoring : ComponentAuthoring<CvLinkAuthoring, CvLink>
{
    public int Value;
    public SceneObject? Target;
}

/// <summary>Renamed a field without following the component: its conversion must fail loudly.</summary>
public sealed class CvBrokenLinkAuthoring : ComponentAuthoring<CvBrokenLinkAuthoring, CvLink>
{
    /// <summary>
    /// CvLink has no Amount, and its Value finds no partner here.
    /// </summary>
    public int Amount;
    public SceneObject? Target;
}

public struct CvTag;

public sealed class CvTagAuthoring : TagAuthoring<CvTag>;

/// <summary>Notes in <see cref="Journal"/> what each conversion phase sees of its entity.</summary>
public sealed class CvProbe : Component, IConvertGameObjectToEntity, IConvertAfterPhysicsBodies, IConvertedEntityReceiver
{
    /// <summary>
    /// Being async-local, the list belongs to the test that set it, so tests running in parallel do
    /// not mix their notes. Where no test set one it is null and notes are dropped.
    /// </summary>
    public static readonly AsyncLocal<List<string>> Journal = new();

    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        Note("convert", entity, dstManager);

    public void ConvertAfterPhysicsBodies(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        Note("after bodies", entity, dstManager);

    public void OnEntityConverted(SceneObject sceneObject, Entity entity, EntityManager dstManager) =>
        Note("converted " + sceneObject.Name, entity, dstManager);

    public static string Seen(string phase, Entity entity, EntityManager em) =>
        $"{phase}: collider {em.HasComponent<PhysicsCollider>(entity)}, mass {em.HasComponent<PhysicsMass>(entity)}";

    private static void Note(string phase, Entity entity, EntityManager em) => Journal.Value?.Add(Seen(phase, entity, em));
}

/// <summary>A step placed between the bodies and the steps after them.</summary>
public sealed class CvProbeStep() : ConversionStep(ConversionOrder.PhysicsBodies + 50)
{
    /// <summary>
    /// The label is fixed text and does not follow the order passed to the base constructor.
    /// </summary>
    public override void Run(GameObjectConversionSystem conversionSystem) =>
        conversionSystem.ForEach<CvProbe>((_, converted) =>
            CvProbe.Journal.Value?.Add(CvProbe.Seen("step 250", converted.Entity, conversionSystem.DstEntityManager)));
}
