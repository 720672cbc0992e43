/*
 * Runs RigRendererPass over hand-made entities and checks the world matrices it puts into a
 * RenderList. Spawn creates a character with ClipPlayback and a rig that refers to it, SetTime
 * moves the playback, and Drawn performs one pass and returns the matrices. Comparing two such
 * arrays with Same shows whether a pose changed. The world, list and pass are fields, which xUnit
 * creates anew for each test, and Dispose releases the world.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Rigs;

[Collection(AllocationCountCollection.Name)]
public sealed class RigDrawingTests : IDisposable
{
    private readonly World world = World.Create("rigs", []);
    private readonly RenderList list = new();
    private readonly RigRendererPass pass;

    /// <summary>
    /// A field initializer cannot read another instance field, so the pass is created here, once
    /// the world exists.
    /// </summary>
    public RigDrawingTests() => pass = new RigRendererPass(world.EntityManager);

    private EntityManager Em => world.EntityManager;

    public void Dispose() => world.Dispose();

    /// <summary>A character entity with the playback and, unless the rig sits on it, a child entity with the rig.</summary>
    private (Entity Character, Entity Rig) Spawn(string rig, Matrix4x4 at, int clip, float time, bool rigOnChild = true)
    {
        var model = RigRendererModel.Get(rig)!;
        var character = Em.CreateEntity();
        Em.AddComponentData(character, new ClipPlayback(model.Clips, clip) { Time = time });
        // Without a child, the character carries both components. With one, the two entities are
        // tied only by RigRenderer.Playback, as no Parent is added.
        var entity = rigOnChild ? Em.CreateEntity() : character;
        Em.AddComponentData(entity, new LocalToWorld { Value = at });
        Em.AddComponentData(entity, new RigRenderer
        {
            Model = model,
            Material = new Material("RigSkin", ShaderKind.LitTextured),
            DetailMaterial = new Material("RigDetail", ShaderKind.Lit),
            Color = Color.White,
            Playback = character,
        });
        return (character, entity);
    }

    /// <summary>
    /// Clears the list first, so the result holds one pass only, and copies the matrices out so
    /// that a later pass cannot change an earlier result.
    /// </summary>
    private Matrix4x4[] Drawn()
    {
        list.Clear();
        pass.Draw(list);
        return list.Items.ToArray().Select(i => i.World).ToArray();
    }

    private void SetTime(Entity character, int clip, float time)
    {
        // The changed value has to be written back with SetComponentData for the pass to see it.
        var playback = Em.GetComponentData<ClipPlayback>(character);
        (playback.ClipIndex, playback.Time) = (clip, time);
        Em.SetComponentData(character, playback);
    }

    /// <summary>
    /// Compares the position and the second matrix row, which is where the part's Y axis points.
    /// The row catches a part that turns in place, but a pure turn about its own Y axis would count
    /// as the same pose.
    /// </summary>
    private static bool Same(Matrix4x4[] a, Matrix4x4[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => Vector3.Distance(p.First.Translation, p.Second.Translation) < 1e-5f
            && Vector3.Distance(new Vector3(p.First.M21, p.First.M22, p.First.M23), new Vector3(p.Second.M21, p.Second.M22, p.Second.M23)) < 1e-5f);

    // Clips that move: the hero's run and release, a virus's chase and knocked.
    [Theory]
    // The hero draws five skin parts and five details (head, hands, shoes); a virus is one body.
    [InlineData("Hero", 1, 0.1f, 0.25f, 10)]
    [InlineData("Hero", 12, 0.05f, 0.2f, 10)]
    [InlineData("Virus_Green", 1, 0.05f, 0.2f, 1)]
    [InlineData("Virus_Red", 2, 0.1f, 0.2f, 1)]
    public void Parts_follow_the_requested_clip_over_time(string rig, int clip, float early, float late, int drawnParts)
    {
        var (character, _) = Spawn(rig, Matrix4x4.Identity, clip, early);
        var atEarly = Drawn();
        SetTime(character, clip, late);
        var atLate = Drawn();
        // Keeps the late time and changes only the clip, so a difference can come from nothing but
        // the clip index.
        SetTime(character, 0, late);
        var idle = Drawn();

        Assert.Equal(drawnParts, atEarly.Length);
        Assert.False(Same(atEarly, atLate), "a part should move between two times of a moving clip");
        Assert.False(Same(atLate, idle), "another clip at the same time should give another pose");
    }

    [Fact]
    public void A_looping_clip_repeats_and_each_rig_is_drawn_at_its_own_world_matrix()
    {
        // System.Numerics multiplies row vectors from the left, so the scale applies before the
        // translation: the point (0, 1, 0) becomes (10, 2.85, -4).
        var at = Matrix4x4.CreateScale(0.85f) * Matrix4x4.CreateTranslation(10, 2, -4);
        var (moved, _) = Spawn("Hero", at, 1, 0.1f, rigOnChild: false);
        Spawn("Hero", Matrix4x4.Identity, 1, 0.1f, rigOnChild: false);
        var first = Drawn();
        // Adding exactly one clip length must land on the same pose when the clip loops.
        SetTime(moved, 1, 0.1f + RigRendererModel.Get("Hero")!.Clips.Clips[1].Length);
        var again = Drawn();

        Assert.True(Same(first, again));
        // Both heroes draw the same number of parts, and the moved one was spawned first, so its
        // parts are expected in the first half.
        var half = first.Length / 2;
        for (var i = 0; i < half; i++)
        {
            // The second hero stands at the identity matrix, so its positions are in model space.
            // Moving them by the first hero's matrix must give that hero's positions.
            var expected = Vector3.Transform(first[half + i].Translation, at);
            Assert.True(Vector3.Distance(expected, first[i].Translation) < 1e-4f, $"part {i}: {expected} vs {first[i].Translation}");
        }
    }

    [Fact]
    public void A_rig_whose_character_is_gone_stands_in_its_rest_pose()
    {
        var (character, _) = Spawn("Virus_Yellow", Matrix4x4.CreateTranslation(1, 0, 0), 1, 0.2f, rigOnChild: true);
        // The rig now refers to an entity that no longer exists, and the pass has to cope with
        // that without throwing.
        Em.DestroyEntity(character);

        var drawn = Drawn();

        // The virus is one body, so in its rest pose the single drawn matrix equals the rig's own
        // world matrix.
        Assert.True(Same([Matrix4x4.CreateTranslation(1, 0, 0)], drawn));
    }

    [Fact]
    public void A_crowd_draws_without_allocating_after_warm_up()
    {
        for (var i = 0; i < 300; i++)
        {
            // Mixes rigs, clips, times and layouts. For i = 7 this takes Names[4] at (7, 0, 0)
            // with clip 2 at 0.49 seconds, and the rig sits on the character because 7 is odd.
            Spawn(RigRendererModel.Names[1 + i % 4], Matrix4x4.CreateTranslation(i % 20, 0, i / 20), i % 5, i * 0.07f, rigOnChild: i % 2 == 0);
        }

        Spawn("Hero", Matrix4x4.Identity, 11, 0.3f);
        // The first passes may allocate, for example while buffers grow to the crowd's size, so
        // they run before the count starts.
        for (var frame = 0; frame < 3; frame++)
        {
            list.Clear();
            pass.Draw(list);
        }

        // This counter covers the current thread only, so it would not notice memory allocated by
        // a pass that worked on other threads.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 20; frame++)
        {
            list.Clear();
            pass.Draw(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 300 viruses with one part each and a hero with ten, which proves that the measured
        // passes really drew the crowd.
        Assert.Equal(300 + 10, list.Items.Length);
    }
}
