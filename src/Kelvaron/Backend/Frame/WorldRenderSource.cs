/*
 * Turns the current scene and entity world into one frame's render list. Fill copies the main
 * camera and light, draws mesh entities, rigs and blob shadows if the world is created, then draws
 * the unconverted scene renderers and the live particles. The scene renderers come from a cached
 * list that two static events mark stale, and the next Fill rebuilds it.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Backend.Frame;

/// <summary>
/// Draws what the world holds: entities with a <see cref="RenderMesh"/> at their LocalToWorld, and scene objects
/// whose renderers were not converted into entities, from the scene's main camera and light.
/// </summary>
public sealed class WorldRenderSource : IRenderSource
{
    private readonly World world;
    private readonly List<MeshRendererAuthoring> sceneRenderers = [];
    private EntityQuery? meshes;
    private ShadowDrawing? shadows;
    /// <summary>
    /// Starts true so that the first Fill searches the scenes without waiting for an event.
    /// </summary>
    private bool sceneRenderersStale = true;

    public WorldRenderSource(World world)
    {
        this.world = world;
        // Scene renderers appear with a loaded scene or an instantiated template; between those the list is
        // kept, so a frame neither searches the scenes nor allocates.
        SceneManager.SceneLoaded += _ => sceneRenderersStale = true;
        SceneObject.Instantiated += _ => sceneRenderersStale = true;
    }

    public void Fill(RenderList list)
    {
        SceneCamera.Main?.CopyTo(list.Camera);
        SceneLight.Main?.CopyTo(list.Light);

        if (world.IsCreated)
        {
            // The query is created once, on the first Fill that finds the world created, and
            // reused after that.
            meshes ??= world.EntityManager.CreateEntityQuery(ComponentType.ReadOnly<RenderMesh>(), ComponentType.ReadOnly<LocalToWorld>());
            var job = new CollectJob { List = list };
            meshes.Run<CollectJob, RenderMesh, LocalToWorld>(ref job);
            RigDrawing.Fill(world, list);
            if (shadows is null || shadows.World != world) shadows = new ShadowDrawing(world);
            shadows.Fill(list);
        }

        if (sceneRenderersStale)
        {
            // Cleared before the search, so an event raised while it runs still marks the list for
            // another rebuild.
            sceneRenderersStale = false;
            sceneRenderers.Clear();
            // Inactive renderers are listed too: switching one on raises neither event, and the
            // loop below tests the active state every frame.
            foreach (var renderer in SceneObject.FindObjectsOfType<MeshRendererAuthoring>(includeInactive: true))
            {
                if (!IsConverted(renderer.SceneObject)) sceneRenderers.Add(renderer);
            }
        }

        foreach (var renderer in sceneRenderers)
        {
            if (renderer.IsDestroyed || !renderer.IsActiveAndEnabled) continue;
            if (RenderAssets.GetMesh(renderer.Mesh, renderer.Size) is not { } mesh) continue;
            var material = RenderAssets.GetMaterial(renderer.Material, renderer.Shader, renderer.Texture);
            list.Draw(mesh, material, renderer.Transform.LocalToWorldMatrix, renderer.Color);
        }

        Kelvaron.Game.ParticleEffect.DrawLive(list);
    }

    /// <summary>
    /// True if the object or any ancestor carries ConvertToEntity. Such renderers are left out of
    /// the scene list because the entity query covers converted ones, and listing them here as well
    /// would draw them twice.
    /// </summary>
    private static bool IsConverted(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ConvertToEntity>() is not null) return true;
        return false;
    }

    private struct CollectJob : IJobEntity<RenderMesh, LocalToWorld>
    {
        public RenderList List;

        public void Execute(Entity entity, int entityInQueryIndex, ref RenderMesh mesh, ref LocalToWorld world)
        {
            if (mesh.Mesh is null || mesh.Material is null) return;
            List.Draw(mesh.Mesh, mesh.Material, world.Value, mesh.Color);
        }
    }
}
