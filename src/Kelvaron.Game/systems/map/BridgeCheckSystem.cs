/*
 * Finds bridges that are not yet marked as done and records, in a parallel job, the entities that
 * make each checkpoint bridge playable. OnUpdate runs only with one game state and one template
 * set, lets HasPieceTemplates vet the templates, and copies the level origin into BuildJob. The
 * job links the point and its two barriers to each other and tags the bridge, so that the query
 * passes it over from then on. The point leaves with Tag_WaitInited, which BridgeCheckSystemPartB
 * uses to find and announce it.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// Builds the gameplay pieces of each new checkpoint bridge: the checkpoint (a final point on a boss level), the
/// level's exit marker and the near and far barriers. The pieces appear when the begin-initialization buffer plays
/// back at the start of the next frame. A bridge's position is an offset from the origin of the level being built,
/// which <see cref="GameStateData.curEndPos"/> still holds in the frame the level's entities first appear.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(MapCheckSystem))]
public sealed class BridgeCheckSystem : SystemBase
{
    /// <summary>Height by which an open barrier is lifted out of the way.</summary>
    public const float OpenLift = 100f;

    private BeginInitializationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery bridgeQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private EntityQuery templatesQuery = null!;
    /// <summary>
    /// Keeps the error to one line per outage; it is cleared as soon as the four templates exist
    /// again.
    /// </summary>
    private bool reportedMissingTemplate;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<BeginInitializationEntityCommandBufferSystem>();
        // A bridge still carrying Tag_WaitInited is left alone until that tag is gone, and
        // Tag_Inited keeps a handled one from being built twice. The job reads the scale, so a
        // bridge without NonUniformScale is not matched.
        bridgeQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Map>(), ComponentType.ReadOnly<BridgeParam>(), ComponentType.ReadOnly<Translation>(),
                ComponentType.ReadOnly<Rotation>(), ComponentType.ReadOnly<NonUniformScale>(),
            ],
            None =
            [
                ComponentType.ReadOnly<Tag_Remove>(), ComponentType.ReadOnly<Tag_WaitInited>(), ComponentType.ReadOnly<Tag_Inited>(),
            ],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        templatesQuery = GetEntityQuery(ComponentType.ReadOnly<ItemAndPointAuthoring>());
    }

    protected override void OnUpdate()
    {
        // Returning early leaves the bridges untagged, so they are picked up again in a later
        // update.
        if (gameStateQuery.CalculateEntityCount() != 1 || templatesQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var templates = templatesQuery.GetSingleton<ItemAndPointAuthoring>();
        if (!HasPieceTemplates(templates))
        {
            return;
        }

        // The origin is read here, on the main thread, and travels by value, so the job does not
        // depend on later changes to the game state.
        var job = new BuildJob
        {
            Templates = templates,
            Origin = gameStateQuery.GetSingleton<GameStateData>().curEndPos,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        var handle = bridgeQuery.ScheduleParallel<BuildJob, BridgeParam, Translation, Rotation, NonUniformScale>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        Dependency = handle;
    }

    // Instantiating a template that does not exist would fail the whole playback of the buffer, and with it
    // every other system's commands of that frame.
    private bool HasPieceTemplates(in ItemAndPointAuthoring templates)
    {
        // The four are required together: a missing final point holds back ordinary checkpoint
        // bridges too.
        if (EntityManager.Exists(templates.CheckPoint) && EntityManager.Exists(templates.FinalPoint)
            && EntityManager.Exists(templates.LevelEndPoint) && EntityManager.Exists(templates.BlockB))
        {
            reportedMissingTemplate = false;
            return true;
        }

        // Missing templates matter only once a bridge is waiting, so nothing is logged before
        // that.
        if (!reportedMissingTemplate && !bridgeQuery.IsEmpty)
        {
            reportedMissingTemplate = true;
            Log.Error("bridge check: a template of the checkpoint, final point, level end point or block B is missing; bridges wait");
        }

        return false;
    }

    /// <summary>The share of the level's viruses that opens the near barrier; negative means it starts open.</summary>
    public static float OpenThreshold(in BridgeParam bridge)
    {
        // The parameter is a percentage: 30 gives 0.3. Zero counts as not set and takes the
        // default of 0.8 on a boss level or 0.5 elsewhere, while -1 gives -0.01 and stays
        // negative. The result is therefore not zero, and it is not capped at 1.
        var t = bridge.paramOpenEnter / 100f;
        if (t == 0f)
        {
            t = bridge.isBossLevel ? 0.8f : 0.5f;
        }

        return t;
    }

    private struct BuildJob : IJobEntity<BridgeParam, Translation, Rotation, NonUniformScale>
    {
        public ItemAndPointAuthoring Templates;
        public Vector3 Origin;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref BridgeParam bridge,
            ref Translation translation,
            ref Rotation rotation,
            ref NonUniformScale scale)
        {
            var key = entityInQueryIndex;
            // Other bridges get no pieces, but still need the tag or the query would return them
            // in each update.
            if (!bridge.isCheckPoint)
            {
                Commands.AddComponent<Tag_Inited>(key, entity);
                return;
            }

            Vector3 o = Origin, p = translation.Value;
            var w = scale.Value.X * bridge.BaseSize.X;
            // The scale's Y runs along the world's Z here. With origin and bridge at Z 0 and d 10,
            // the front barrier stands at 9.7, the back one at -9.7 and the exit marker at -7.5.
            var d = scale.Value.Y * bridge.BaseSize.Y;
            var boss = bridge.isBossLevel;

            // The point comes first because both barriers store it as their parent; its own
            // ItemParam has to wait until both barriers exist. Use the same sort key for the whole
            // group.
            var point = Commands.Instantiate(key, boss ? Templates.FinalPoint : Templates.CheckPoint);
            // The height comes from the level origin alone, as for the barriers; only the exit
            // marker adds the bridge's own Y.
            Commands.AddComponent(key, point, new Translation { Value = new Vector3(o.X + p.X, o.Y + 0.01f, o.Z + p.Z + 2.56f) });
            Commands.AddComponent(key, point, new Rotation { Value = rotation.Value });
            // A final point is half as deep as it is wide, a checkpoint has a fixed 10: a width of
            // 12 gives 12 by 6 or 12 by 10.
            Commands.AddComponent(key, point, new NonUniformScale { Value = new Vector3(w, boss ? w * 0.5f : 10.0f, 1f) });

            var exit = Commands.Instantiate(key, Templates.LevelEndPoint);
            Commands.AddComponent(key, exit, new Translation { Value = new Vector3(o.X + p.X, o.Y + p.Y, o.Z + p.Z + 2.5f - d) });

            var t = OpenThreshold(bridge);

            var front = Commands.Instantiate(key, Templates.BlockB);
            // Open and closed differ only in height: 0.02 above the origin blocks the way, 100.02
            // is open. Only a negative threshold lifts the front barrier from the start; the back
            // one follows isOpenExit.
            var frontY = t > 0f ? 0.02f : OpenLift + 0.02f;
            Commands.AddComponent(key, front, new Translation { Value = new Vector3(o.X + p.X, o.Y + frontY, o.Z + p.Z - 0.3f + d) });
            Commands.AddComponent(key, front, Barrier(ItemType.Block_Front, point));

            var behind = Commands.Instantiate(key, Templates.BlockB);
            var behindY = bridge.isOpenExit ? OpenLift + 0.02f : 0.02f;
            Commands.AddComponent(key, behind, new Translation { Value = new Vector3(o.X + p.X, o.Y + behindY, o.Z + p.Z + 0.3f - d) });
            Commands.AddComponent(key, behind, Barrier(ItemType.Block_Behind, point));

            // Child A is the front barrier and child B the back one; keep that order, since the
            // point is what refers to both. The opening threshold is stored here and not on the
            // barriers.
            Commands.AddComponent(key, point, new ItemParam
            {
                itemType = boss ? ItemType.FinalPoint : ItemType.CheckPoint,
                isPoint = true,
                isCollected = false,
                isActionItem = true,
                controlParentEntity = Entity.Null,
                controlChildEntity_A = front,
                controlChildEntity_B = behind,
                floatParam = t,
            });
            Commands.AddComponent(key, point, new Tag_WaitInited { IsRemoveAble = false });
            // Recorded in the same buffer as the pieces, so the bridge is marked as done in the
            // playback that creates them.
            Commands.AddComponent<Tag_Inited>(key, entity);
        }

        /// <summary>
        /// A barrier points back to its checkpoint and has no children; its floatParam of 0 is not
        /// a threshold.
        /// </summary>
        private static ItemParam Barrier(ItemType type, Entity point) => new()
        {
            itemType = type,
            isPoint = false,
            isCollected = false,
            isActionItem = true,
            controlParentEntity = point,
            controlChildEntity_A = Entity.Null,
            controlChildEntity_B = Entity.Null,
            floatParam = 0f,
        };
    }
}
