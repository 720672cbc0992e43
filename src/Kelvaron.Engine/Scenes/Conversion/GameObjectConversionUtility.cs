using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>Conversion of chosen objects, for code that does not go through <see cref="ConvertToEntity"/> markers.</summary>
public static class GameObjectConversionUtility
{
    /// <summary>
    /// Converts <paramref name="root"/> with its children and returns its primary entity; a template object becomes
    /// an entity template that <see cref="EntityManager.Instantiate(Entity)"/> copies with its children.
    /// </summary>
    public static Entity ConvertHierarchy(SceneObject root, World world, ConversionSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Convert([root], world, settings).GetPrimaryEntity(root);
    }

    /// <summary>Converts the hierarchies of <paramref name="roots"/> together, so references between them resolve to their entities.</summary>
    public static GameObjectConversionSystem Convert(IEnumerable<SceneObject> roots, World world, ConversionSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(!world.IsCreated, world);
        var conversion = new GameObjectConversionSystem(world, settings ?? ConversionSettings.Default);
        conversion.Run(roots);
        return conversion;
    }
}
