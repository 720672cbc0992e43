/*
 * Checks where an EntitySender delivers the entity made from its object when that object is
 * converted. With receivers listed, the entity goes to the receiving scripts on those objects;
 * with none, it goes to the EntityTracker on the object named by ParentName. IsMainEntity decides
 * the call: true sets the followed entity, false adds a child. Each test builds its receivers
 * first, wires them up through Sender, and then calls Convert, which triggers the delivery.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Tracking;

[Collection(TrackingCollection.Name)]
public sealed class EntitySenderTests : TrackingFixture
{
    /// <summary>Takes whatever it is handed, for a receiver that is not a tracker.</summary>
    private sealed class Recorder : SceneScript, IReceiveEntity
    {
        /// <summary>
        /// Entries carry the kind of call and the entity's index, so one list shows both which
        /// method was called and in what order.
        /// </summary>
        public List<string> Received { get; } = [];

        public void SetReceivedEntity(Entity entity) => Received.Add($"main {entity.Index}");

        public void AddReceivedEntityChild(Entity entity) => Received.Add($"child {entity.Index}");
    }

    /// <summary>
    /// Builds the sender without converting it. The defaults give a main sender with no name and no
    /// receivers, so a test states just what it changes.
    /// </summary>
    private (SceneObject Sender, EntitySender Authoring) Sender(bool isMainEntity = true, string parentName = "", params SceneObject[] receivers)
    {
        var sender = new SceneObject("Sender");
        var authoring = sender.AddComponent<EntitySender>();
        authoring.IsMainEntity = isMainEntity;
        authoring.ParentName = parentName;
        authoring.EntityReceivers.AddRange(receivers);
        return (sender, authoring);
    }

    public enum Target
    {
        TrackerByName,
        NoSuchName,
        ObjectWithoutTracker,
        NoName,
    }

    /// <summary>
    /// The last two columns say whether the tracker ends up following the entity and whether it
    /// gets it as a child; both are false where no tracker is found.
    /// </summary>
    [Theory]
    [InlineData(Target.TrackerByName, true, true, false)]
    [InlineData(Target.TrackerByName, false, false, true)]
    [InlineData(Target.NoSuchName, true, false, false)]
    [InlineData(Target.ObjectWithoutTracker, true, false, false)]
    [InlineData(Target.NoName, true, false, false)]
    public void Without_receivers_the_entity_goes_to_the_tracker_named_ParentName(Target target, bool isMainEntity, bool followed, bool asChild)
    {
        var trackerObject = new SceneObject("Follower");
        var tracker = trackerObject.AddComponent<EntityTracker>();
        var other = new SceneObject("Plain");
        // The recorder can receive entities but is no EntityTracker, so lookup by name must pass
        // it over although the object itself is found.
        other.AddComponent<Recorder>();
        var name = target switch
        {
            Target.TrackerByName => "Follower",
            Target.NoSuchName => "Nobody",
            Target.ObjectWithoutTracker => "Plain",
            _ => "",
        };
        var (sender, _) = Sender(isMainEntity, name);

        var entity = Convert(sender);

        // The entity is marked as sent whether or not a receiver was found, and a failed lookup
        // logs no warning or error.
        Assert.True(Em.HasComponent<SentEntity>(entity));
        Assert.Equal(followed ? entity : Entity.Null, tracker.EntityToTrack);
        Assert.Equal(asChild ? [entity] : [], tracker.ChildEntityToTranck);
        Assert.Empty(other.GetComponent<Recorder>()!.Received);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Every_receiving_script_of_every_receiver_gets_the_entity_in_order_and_ParentName_is_not_used()
    {
        var first = new SceneObject("First");
        var firstTracker = first.AddComponent<EntityTracker>();
        var firstRecorder = first.AddComponent<Recorder>();
        var second = new SceneObject("Second");
        var secondRecorder = second.AddComponent<Recorder>();
        // This tracker matches ParentName, yet it must stay empty because the list of receivers
        // takes precedence.
        var named = new SceneObject("Named").AddComponent<EntityTracker>();
        var (sender, _) = Sender(parentName: "Named", receivers: [first, second]);

        var entity = Convert(sender);

        Assert.Equal(entity, firstTracker.EntityToTrack);
        Assert.Equal([$"main {entity.Index}"], firstRecorder.Received);
        Assert.Equal([$"main {entity.Index}"], secondRecorder.Received);
        Assert.Equal(Entity.Null, named.EntityToTrack);
    }

    [Fact]
    public void A_child_sender_adds_to_the_followed_entity_and_a_later_main_sender_replaces_it()
    {
        var follower = new SceneObject("Follower");
        var tracker = follower.AddComponent<EntityTracker>();
        var (mainSender, _) = Sender(receivers: [follower]);
        var (childSender, _) = Sender(isMainEntity: false, receivers: [follower]);
        var (laterSender, _) = Sender(receivers: [follower]);

        // Delivery follows the order of the Convert calls, not the order in which the senders were
        // built.
        var main = Convert(mainSender);
        var child = Convert(childSender);
        Assert.Equal((main, 1), (tracker.EntityToTrack, tracker.ChildEntityToTranck.Count));

        var later = Convert(laterSender);

        Assert.Equal(later, tracker.EntityToTrack);
        // A new main entity replaces the followed one but leaves the list of children as it was,
        // so the earlier child remains.
        Assert.Equal([child], tracker.ChildEntityToTranck);
    }

    [Fact]
    public void A_destroyed_receiver_is_skipped()
    {
        var gone = new SceneObject("Gone");
        gone.AddComponent<Recorder>();
        // Destroyed at once, so the sender's list already holds a dead object when conversion
        // runs; the receiver after it must still be served.
        SceneObject.DestroyImmediate(gone);
        var kept = new SceneObject("Kept");
        var recorder = kept.AddComponent<Recorder>();
        var (sender, _) = Sender(receivers: [gone, kept]);

        var entity = Convert(sender);

        Assert.Equal([$"main {entity.Index}"], recorder.Received);
        Assert.Empty(Problems);
    }
}
