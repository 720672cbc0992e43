using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>The clip an animated object starts with; the start time and speed are picked on its first update.</summary>
public sealed class SimpleAnimAuthoring : Component, IConvertGameObjectToEntity
{
    public bool RandomizeStartTime;
    public int ClipIndex;
    public Vector2 RandomzeMinMaxSpeed = Vector2.One;

    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        dstManager.AddComponentData(entity, new SimpleAnim
        {
            ClipIndex = ClipIndex,
            IsInited = false,
            NextClipIndex = 0,
            Speed = 1f,
            IsFirstFrame = true,
            RandomizeStartTime = RandomizeStartTime,
            RandomizeMinMaxSpeed = RandomzeMinMaxSpeed,
            IsChangeAnim = false,
        });
}
