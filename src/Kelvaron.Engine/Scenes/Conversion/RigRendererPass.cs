using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// Adds every entity with a <see cref="RigRenderer"/> to a render list: the pose of its character's clip at the
/// clip's time, each part at part pose × LocalToWorld. The pose buffers are kept from frame to frame, so a frame
/// allocates nothing once they have grown to the largest rig. Main thread only, like the render list.
/// </summary>
public sealed class RigRendererPass
{
    private readonly EntityManager entityManager;
    private readonly EntityQuery rigs;
    private readonly ComponentLookup<ClipPlayback> playbacks;
    private PartPose[] poses = new PartPose[RigRendererModel.MaxPartCount];
    private Matrix4x4[] partWorld = new Matrix4x4[RigRendererModel.MaxPartCount];

    public RigRendererPass(EntityManager entityManager)
    {
        ArgumentNullException.ThrowIfNull(entityManager);
        this.entityManager = entityManager;
        rigs = entityManager.CreateEntityQuery(ComponentType.ReadOnly<RigRenderer>(), ComponentType.ReadOnly<LocalToWorld>());
        playbacks = entityManager.GetComponentLookup<ClipPlayback>(isReadOnly: true);
    }

    public EntityManager EntityManager => entityManager;

    public void Draw(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var job = new DrawJob { List = list, Playbacks = playbacks, Poses = poses, PartWorld = partWorld };
        rigs.Run<DrawJob, RigRenderer, LocalToWorld>(ref job);
        (poses, partWorld) = (job.Poses, job.PartWorld);
    }

    private struct DrawJob : IJobEntity<RigRenderer, LocalToWorld>
    {
        public RenderList List;
        public ComponentLookup<ClipPlayback> Playbacks;
        public PartPose[] Poses;
        public Matrix4x4[] PartWorld;

        public void Execute(Entity entity, int entityInQueryIndex, ref RigRenderer rig, ref LocalToWorld world)
        {
            if (rig.Model is not { } model || rig.Material is null || rig.DetailMaterial is null)
            {
                return;
            }

            if (Poses.Length < model.PartCount)
            {
                Poses = new PartPose[model.PartCount];
                PartWorld = new Matrix4x4[model.PartCount];
            }

            // A rig whose character is gone (or never had playback) stands in its rest pose.
            if (!Playbacks.TryGetComponent(rig.Playback, out var playback)
                && !Playbacks.TryGetComponent(entity, out playback))
            {
                playback = default;
            }

            model.Draw(List, world.Value, playback, rig.Material, rig.DetailMaterial, rig.Color, Poses, PartWorld);
        }
    }
}
