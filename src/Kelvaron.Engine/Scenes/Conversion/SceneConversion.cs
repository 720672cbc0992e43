using System.Runtime.CompilerServices;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// Converts the <see cref="ConvertToEntity"/> objects of one scene runtime. Markers wait from their Awake until the
/// next flush: right after a scene load or an instantiation (so all objects that arrived together convert as one,
/// and their references to each other resolve to their entities), or else at the marker's Start.
/// </summary>
public sealed class SceneConversion
{
    private static readonly ConditionalWeakTable<SceneRuntime, SceneConversion> ByRuntime = new();

    private readonly List<ConvertToEntity> pending = [];
    private bool flushing;
    private bool reportedNoWorld;

    private SceneConversion(SceneRuntime runtime)
    {
        runtime.SceneLoaded += _ => Flush();
        runtime.Instantiated += _ => Flush();
    }

    /// <summary>The world the objects convert into; when null, <see cref="World.DefaultGameObjectInjectionWorld"/>.</summary>
    public World? World { get; set; }

    public ConversionSettings Settings { get; set; } = ConversionSettings.Default;

    public int PendingCount => pending.Count;

    public static SceneConversion For(SceneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ByRuntime.GetValue(runtime, static r => new SceneConversion(r));
    }

    /// <summary>
    /// Converts the waiting markers now. Returns the conversion, or null when nothing was waiting or it cannot run
    /// yet (no world, or the world is inside a query loop); the markers then wait for the next flush.
    /// </summary>
    public GameObjectConversionSystem? Flush()
    {
        if (pending.Count == 0 || flushing)
        {
            return null;
        }

        var world = World ?? World.DefaultGameObjectInjectionWorld;
        if (world is null || !world.IsCreated)
        {
            if (!reportedNoWorld)
            {
                Log.Error($"conversion: no world to convert {pending.Count} object(s) into");
                reportedNoWorld = true;
            }

            return null;
        }

        try
        {
            world.EntityManager.EnsureStructuralChangeAllowed();
        }
        catch (InvalidOperationException)
        {
            return null;
        }

        reportedNoWorld = false;
        var markers = pending.ToArray();
        pending.Clear();
        flushing = true;
        try
        {
            return Convert(markers, world);
        }
        finally
        {
            flushing = false;
        }
    }

    internal void Enqueue(ConvertToEntity marker)
    {
        if (!marker.IsConverted && !pending.Contains(marker))
        {
            pending.Add(marker);
        }
    }

    private GameObjectConversionSystem Convert(ConvertToEntity[] markers, World world)
    {
        var marked = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var marker in markers)
        {
            if (IsLive(marker))
            {
                marked.Add(marker.SceneObject);
            }
        }

        var roots = new List<ConvertToEntity>();
        foreach (var marker in markers)
        {
            if (IsLive(marker) && !HasMarkedAncestor(marker.SceneObject, marked) && !roots.Contains(marker))
            {
                roots.Add(marker);
            }
        }

        var conversion = new GameObjectConversionSystem(world, Settings);
        conversion.Run(roots.Select(r => r.SceneObject));

        foreach (var marker in markers)
        {
            if (IsLive(marker) && marked.Contains(marker.SceneObject))
            {
                marker.IsConverted = true;
                marker.Entity = conversion.GetPrimaryEntity(marker.SceneObject);
            }
        }

        foreach (var root in roots)
        {
            if (root.ConversionMode == ConvertToEntityMode.ConvertAndKeep)
            {
                if (world.EntityManager.Exists(root.Entity))
                {
                    world.EntityManager.AddComponentObject(root.Entity, root.SceneObject.Transform);
                }
            }
            else
            {
                SceneObject.Destroy(root.SceneObject);
            }
        }

        return conversion;
    }

    private static bool IsLive(ConvertToEntity marker) =>
        !marker.IsDestroyed && !marker.IsConverted && !marker.SceneObject.IsDestroyed && !marker.SceneObject.pendingDestroy;

    private static bool HasMarkedAncestor(SceneObject sceneObject, HashSet<SceneObject> marked)
    {
        for (var t = sceneObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (marked.Contains(t.SceneObject))
            {
                return true;
            }
        }

        return false;
    }
}
