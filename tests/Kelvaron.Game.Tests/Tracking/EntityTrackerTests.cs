/*
 * Checks that an EntityTracker copies the pose of the entity it was given onto its own scene
 * object on each tick. The constructor puts one tracker on an object named "Follower"; a test
 * creates entities in the fixture's world, hands one over and calls Runtime.Tick. Poses are
 * compared with a small tolerance through Near. The cases cover the order within a frame, a
 * missing or destroyed entity, a child entity and a second world.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Tracking;

[Collection(TrackingCollection.Name)]
public sealed class EntityTrackerTests : TrackingFixture
{
    /// <summary>Moves an entity in its Update, as the frame's other work does before the trackers run.</summary>
    private sealed class Mover : SceneScript
    {
        /// <summary>
        /// Em and Target have to be set before the first tick, because Update uses them unchecked.
        /// </summary>
        public EntityManager? Em;
        public Entity Target;
        public Vector3 Step;

        protected override void Update()
        {
            var position = Em!.GetComponentData<Translation>(Target).Value;
            Em.SetComponentData(Target, new Translation { Value = position + Step });
        }
    }

    private readonly SceneObject follower;
    private readonly EntityTracker tracker;

    public EntityTrackerTests()
    {
        follower = new SceneObject("Follower");
        tracker = follower.AddComponent<EntityTracker>();
    }

    [Fact]
    public void The_tracker_shows_the_pose_the_entity_has_after_the_frames_other_work()
    {
        var heading = Rotations.FromEuler(0f, 90f, 0f);
        var entity = Posed(new Vector3(1f, 2f, 3f), heading);
        // The tracker was added before this mover, so creation order alone would let it run first.
        // Z goes from 3 to 2 in the first tick and to 1 in the second; a tracker that copied the
        // pose before the move would lag one step behind, at 3 and then 2.
        var mover = new SceneObject("Mover").AddComponent<Mover>();
        (mover.Em, mover.Target, mover.Step) = (Em, entity, new Vector3(0f, 0f, -1f));
        tracker.SetReceivedEntity(entity);

        Runtime.Tick(Dt);
        Near(new Vector3(1f, 2f, 2f), follower.Transform.Position);
        Near(heading, follower.Transform.Rotation);

        Runtime.Tick(Dt);
        Near(new Vector3(1f, 2f, 1f), follower.Transform.Position);
    }

    [Fact]
    public void A_tracker_without_an_entity_leaves_its_object_alone()
    {
        follower.Transform.Position = new Vector3(5f, 5f, 5f);
        // An entity exists in the world but is not handed over, so a tracker that picked up any
        // entity it found would move the object to zero.
        Posed(Vector3.Zero, Quaternion.Identity);

        Runtime.Tick(Dt);

        Assert.Equal(new Vector3(5f, 5f, 5f), follower.Transform.Position);
    }

    [Fact]
    public void When_the_entity_is_gone_the_tracker_lets_go_and_keeps_the_last_pose()
    {
        var entity = Posed(new Vector3(4f, 0f, -8f), Quaternion.Identity);
        tracker.SetReceivedEntity(entity);
        tracker.AddReceivedEntityChild(Posed(Vector3.Zero, Quaternion.Identity));
        Runtime.Tick(Dt);

        Em.DestroyAllEntities();
        // The new entity takes over the index of the destroyed one, so an index alone cannot tell
        // them apart. The tracker must notice the change, or it would jump to (9, 9, 9).
        var reused = Posed(new Vector3(9f, 9f, 9f), Quaternion.Identity);
        Runtime.Tick(Dt);

        Assert.Equal(entity.Index, reused.Index);
        Assert.Equal(Entity.Null, tracker.EntityToTrack);
        Assert.Empty(tracker.ChildEntityToTranck);
        Near(new Vector3(4f, 0f, -8f), follower.Transform.Position);

        // Letting go is not final: the same tracker follows the next entity it receives.
        var next = Posed(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        tracker.SetReceivedEntity(next);
        Runtime.Tick(Dt);
        Near(new Vector3(0f, 1f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void A_child_entity_is_followed_at_its_world_pose()
    {
        var turn = Rotations.FromEuler(0f, 90f, 0f);
        var parent = Posed(new Vector3(10f, 0f, 0f), turn);
        var child = Posed(new Vector3(0f, 0f, 2f), Quaternion.Identity);
        Em.AddComponentData(child, new Parent { Value = parent });
        // The test writes the world matrix itself, with the child's own matrix on the left so that
        // it applies before the parent's. A tracker that read just Translation would put the
        // object at (0, 0, 2) instead of at the parent's position plus the turned offset.
        Em.AddComponentData(child, new LocalToWorld
        {
            Value = Affine.TRS(new Vector3(0f, 0f, 2f), Quaternion.Identity, Vector3.One) * Affine.TRS(new Vector3(10f, 0f, 0f), turn, Vector3.One),
        });
        tracker.SetReceivedEntity(child);

        Runtime.Tick(Dt);

        Near(new Vector3(10f, 0f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2f), turn), follower.Transform.Position);
        Near(turn, follower.Transform.Rotation);
    }

    [Fact]
    public void A_tracker_follows_the_entity_in_the_world_its_sender_converted_into()
    {
        using var other = World.Create("other", []);
        // The default world now differs from the one Convert uses, so a tracker that looked the
        // entity up in the default world would not find it there. The fixture's Dispose puts the
        // earlier default back.
        World.DefaultGameObjectInjectionWorld = other;
        var source = new SceneObject("Hero");
        source.Transform.Position = new Vector3(2f, 0f, -3f);
        source.AddComponent<EntitySender>().EntityReceivers.Add(follower);
        var entity = Convert(source);
        // Moves the entity away from its source object, so the expected z of -5 can come from the
        // entity alone and not from the object's -3.
        Em.SetComponentData(entity, new Translation { Value = new Vector3(2f, 0f, -5f) });

        Runtime.Tick(Dt);

        Assert.Equal(entity, tracker.EntityToTrack);
        Near(new Vector3(2f, 0f, -5f), follower.Transform.Position);
    }
}
