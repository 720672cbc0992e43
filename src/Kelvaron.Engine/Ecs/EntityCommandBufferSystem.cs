namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Hands out command buffers and plays back, at its next update, every buffer handed out since the last one, in the
/// order they were created. Buffers are disposed after playback even if a command fails.
/// </summary>
public abstract class EntityCommandBufferSystem : SystemBase
{
    private readonly List<EntityCommandBuffer> pending = [];

    public EntityCommandBuffer CreateCommandBuffer()
    {
        var buffer = new EntityCommandBuffer();
        pending.Add(buffer);
        return buffer;
    }

    /// <summary>Kept for the familiar producer shape: jobs have finished by the time their handle exists.</summary>
    public void AddJobHandleForProducer(JobHandle producerJob)
    {
    }

    protected override void OnUpdate()
    {
        try
        {
            for (var i = 0; i < pending.Count; i++)
            {
                pending[i].Playback(EntityManager);
            }
        }
        finally
        {
            foreach (var buffer in pending)
            {
                buffer.Dispose();
            }

            pending.Clear();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var buffer in pending)
        {
            buffer.Dispose();
        }

        pending.Clear();
    }
}

/// <summary>Plays back at the start of the Initialization group.</summary>
[UpdateInGroup(typeof(InitializationSystemGroup), OrderFirst = true)]
public sealed class BeginInitializationEntityCommandBufferSystem : EntityCommandBufferSystem
{
}

/// <summary>Plays back at the start of the Simulation group.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup), OrderFirst = true)]
public sealed class BeginSimulationEntityCommandBufferSystem : EntityCommandBufferSystem
{
}

/// <summary>Plays back at the end of the Simulation group.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup), OrderLast = true)]
public sealed class EndSimulationEntityCommandBufferSystem : EntityCommandBufferSystem
{
}
