using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>Seconds the hero's level must have had no virus left before its near barrier opens without the falls.</summary>
    public const float EmptyLevelSeconds = 1.0f;

    /// <summary>Game seconds between two looks for viruses left on the hero's level.</summary>
    public const float EmptyLevelCheckInterval = 0.25f;

    private EntityQuery liveVirusQuery = null!;
    private readonly List<Entity> liveVirusScratch = [];
    private float emptyLevelFor;
    private float emptyLevelCheckIn;

    private void CreateEmptyLevelQuery() => liveVirusQuery = GetEntityQuery(new EntityQueryDesc
    {
        All = [ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<MovementInputData>(), ComponentType.ReadOnly<Translation>()],
        None = [ComponentType.ReadOnly<Tag_Remove>()],
    });

    /// <summary>
    /// The near barrier opens when enough of the level's viruses have fallen, counted against the viruses spawned
    /// on the level. Falls are counted for the level the hero is on, though: a virus of a level further on that a
    /// moving piece sweeps off before the hero gets there is counted for the hero's level, and the level it came
    /// from can then never reach its share. So a level with no virus left to push off opens its barrier anyway.
    /// </summary>
    private void OpenFrontBarrierWhenLevelIsEmpty(float dt)
    {
        emptyLevelCheckIn -= dt;
        if (emptyLevelCheckIn > 0f)
        {
            return;
        }

        var elapsed = EmptyLevelCheckInterval - emptyLevelCheckIn;
        emptyLevelCheckIn = EmptyLevelCheckInterval;
        if (!TryGetState(out var state) || state.state != GameStateData.State.Playing || ClosedFrontBarrier() is not { } closed)
        {
            emptyLevelFor = 0f;
            return;
        }

        var barrierZ = DstManager.GetComponentData<Translation>(closed.Barrier).Value.Z;
        emptyLevelFor = AnyVirusLeftBetween(barrierZ, state.curRolePos.Z) ? 0f : emptyLevelFor + elapsed;
        if (emptyLevelFor >= EmptyLevelSeconds)
        {
            emptyLevelFor = 0f;
            OpenFrontBarrier(closed.Bridge, closed.Barrier);
        }
    }

    // The hero's level runs from its last point (larger z) to the barrier ahead. Viruses left on the bridge behind
    // the point, frozen, falling or fallen have no part in it.
    private bool AnyVirusLeftBetween(float barrierZ, float lastPointZ)
    {
        liveVirusQuery.ToEntityArray(liveVirusScratch);
        foreach (var virus in liveVirusScratch)
        {
            var movement = DstManager.GetComponentData<MovementInputData>(virus);
            if (!movement.IsActive || movement.IsFalling)
            {
                continue;
            }

            var z = DstManager.GetComponentData<Translation>(virus).Value.Z;
            if (z > barrierZ && z < lastPointZ)
            {
                return true;
            }
        }

        return false;
    }
}
