using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// Gives every object with an enabled <see cref="RigRendererAuthoring"/> a <see cref="RigRenderer"/>, and the
/// character it belongs to a <see cref="ClipPlayback"/> of the rig's clips. The character is the nearest object at
/// or above the rig that carries a <see cref="ConvertToEntity"/> marker or tops the converted hierarchy: the entity
/// whose clip requests the game's systems write, while the rig itself often sits on a scaled child.
/// </summary>
public sealed class RigRendererConversion() : ConversionStep(ConversionOrder.RenderMeshes)
{
    public override void Run(GameObjectConversionSystem conversionSystem)
    {
        var em = conversionSystem.DstEntityManager;
        conversionSystem.ForEach<RigRendererAuthoring>((renderer, converted) =>
        {
            if (!renderer.Enabled)
            {
                return;
            }

            var model = RigRendererModel.Get(renderer.Rig);
            if (model is null)
            {
                Log.Error($"conversion: '{GameObjectConversionSystem.PathOf(converted.Object)}' names the unknown rig '{renderer.Rig}'");
                return;
            }

            var playback = CharacterEntity(conversionSystem, converted);
            if (!em.HasComponent<ClipPlayback>(playback))
            {
                em.AddComponentData(playback, new ClipPlayback(model.Clips));
            }
            else if (em.GetComponentData<ClipPlayback>(playback).Clips is { } clips && clips != model.Clips)
            {
                Log.Warning($"conversion: '{GameObjectConversionSystem.PathOf(converted.Object)}' shares its character's clip playback "
                    + $"with a rig of other clips ('{clips.Name}', not '{model.Clips.Name}')");
            }

            em.AddComponentData(converted.Entity, new RigRenderer
            {
                Model = model,
                Material = RenderAssets.GetMaterial(renderer.Material, renderer.Shader, renderer.Texture),
                DetailMaterial = RenderAssets.GetMaterial(renderer.DetailMaterial, ShaderKind.Lit, null),
                Color = renderer.Color,
                Playback = playback,
            });
        });
    }

    private static Entity CharacterEntity(GameObjectConversionSystem conversionSystem, ConvertedObject converted)
    {
        var entity = converted.Entity;
        for (var t = converted.Object.Transform; t is not null; t = t.Parent)
        {
            var sceneObject = t.SceneObject;
            if (!conversionSystem.HasPrimaryEntity(sceneObject))
            {
                break;
            }

            entity = conversionSystem.GetPrimaryEntity(sceneObject);
            if (sceneObject.GetComponent<ConvertToEntity>() is not null)
            {
                break;
            }
        }

        return entity;
    }
}
