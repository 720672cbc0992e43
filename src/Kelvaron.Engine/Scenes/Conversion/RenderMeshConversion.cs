/*
 * Resolves the names in each renderer through RenderAssets and writes the result to the object's
 * converted entity. A disabled renderer or an unknown mesh name skips that object alone, and the
 * rest still convert.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>Gives every object with an enabled <see cref="MeshRendererAuthoring"/> a <see cref="RenderMesh"/>.</summary>
public sealed class RenderMeshConversion() : ConversionStep(ConversionOrder.RenderMeshes)
{
    public override void Run(GameObjectConversionSystem conversionSystem)
    {
        var em = conversionSystem.DstEntityManager;
        conversionSystem.ForEach<MeshRendererAuthoring>((renderer, converted) =>
        {
            if (!renderer.Enabled)
            {
                return;
            }

            var mesh = RenderAssets.GetMesh(renderer.Mesh, renderer.Size);
            if (mesh is null)
            {
                Log.Error($"conversion: '{GameObjectConversionSystem.PathOf(converted.Object)}' names the unknown mesh '{renderer.Mesh}'");
                return;
            }

            // GetMaterial returns an instance even for an unknown texture, so only the mesh needs
            // a null check. Color is stored per entity because the material is shared by name.
            em.AddComponentData(converted.Entity, new RenderMesh
            {
                Mesh = mesh,
                Material = RenderAssets.GetMaterial(renderer.Material, renderer.Shader, renderer.Texture),
                Color = renderer.Color,
            });
        });
    }
}
