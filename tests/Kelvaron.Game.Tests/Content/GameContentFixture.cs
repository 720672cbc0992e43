using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Content;

/// <summary>Scene cameras, lights and render assets are process-wide, so the real content is checked alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameContentCollection
{
    public const string Name = "Game content";
}

/// <summary>A scene runtime over the game's own content folder, a world to convert into, and the log's warnings and errors.</summary>
public abstract class GameContentFixture : IDisposable
{
    public const string GameTemplates = "Pref/Game";

    /// <param name="systems">The systems of the world; none by default, for conversion alone.</param>
    protected GameContentFixture(params Type[] systems)
    {
        Log.Sink = (level, message) =>
        {
            lock (Problems)
            {
                if (level != LogLevel.Info) Problems.Add(message);
            }
        };
        Runtime = SceneRuntime.StartNew(ContentDir);
        World = World.Create("content", systems);
    }

    public static string ContentDir { get; } =
        ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");

    protected SceneRuntime Runtime { get; }

    protected World World { get; }

    protected EntityManager Em => World.EntityManager;

    protected List<string> Problems { get; } = [];

    /// <summary>The resource path of every template file below <see cref="GameTemplates"/>.</summary>
    public static IEnumerable<string> TemplatePaths()
    {
        var root = Path.Combine(ContentDir, GameTemplates);
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(ContentDir, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The entity template made from the template at <paramref name="path"/>.</summary>
    protected Entity ConvertTemplate(string path)
    {
        var template = Resources.Load<SceneObject>(path);
        Assert.True(template is not null, $"{path} did not load: {string.Join("; ", Problems)}");
        return GameObjectConversionUtility.ConvertHierarchy(template, World);
    }

    /// <summary>Whether the physics lets the two colliders touch (or overlap, for a trigger).</summary>
    protected static bool Meet(in PhysicsCollider a, in PhysicsCollider b) =>
        (a.BelongsTo & b.CollidesWith) != 0 && (b.BelongsTo & a.CollidesWith) != 0;

    protected static PhysicsMotionType MotionOf(EntityManager em, Entity entity) =>
        BuildPhysicsWorldSystem.MotionTypeOf(
            em.HasComponent<PhysicsVelocity>(entity),
            em.HasComponent<PhysicsMass>(entity),
            em.HasComponent<PhysicsMass>(entity) ? em.GetComponentData<PhysicsMass>(entity).InverseMass : 0f);

    /// <summary>Whether <paramref name="root"/> or one of the entities below it is drawn.</summary>
    protected bool IsDrawn(Entity root)
    {
        var all = new List<Entity>();
        Em.GetAllEntities(all);
        return all.Any(e => (Em.HasComponent<RenderMesh>(e) || Em.HasComponent<RigRenderer>(e)) && IsAtOrBelow(e, root));
    }

    protected bool IsAtOrBelow(Entity entity, Entity root)
    {
        for (var e = entity; !e.IsNull; e = Em.HasComponent<Parent>(e) ? Em.GetComponentData<Parent>(e).Value : Entity.Null)
        {
            if (e == root) return true;
        }

        return false;
    }

    protected Vector3 PositionOf(Entity entity) => Em.GetComponentData<Translation>(entity).Value;

    public void Dispose()
    {
        Runtime.Quit();
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
