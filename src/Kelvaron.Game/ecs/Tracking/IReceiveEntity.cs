using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>A scene script that an <see cref="EntitySender"/> hands its converted entity to.</summary>
public interface IReceiveEntity
{
    /// <summary>The entity to follow; only the last one counts.</summary>
    void SetReceivedEntity(Entity entity);

    /// <summary>One more entity that belongs to the followed one.</summary>
    void AddReceivedEntityChild(Entity entity);
}
