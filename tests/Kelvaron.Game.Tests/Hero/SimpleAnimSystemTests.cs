/*
 * Tests SimpleAnimSystem, which drives an entity's ClipPlayback from the requests in its
 * SimpleAnim: advancing time, switching to a queued clip, restarting, and randomising on the first
 * frame. Each test creates entities over one shared, read-only clip set, steps the world and reads
 * both components together. The expected random values come from a second implementation of the
 * generator kept here, so a change to the system's seeding or draw order has to be mirrored in it.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Game.Tests.Hero;

public class SimpleAnimSystemTests : IDisposable
{
    private const float Dt = GameWorld.Dt;

    // Clip 0 lasts 1 s, clip 1 lasts 0.5 s, clip 2 lasts 2 s.
    private static readonly ClipSet Clips = new("rig", 1,
    [
        new ProceduralClip("idle", 1f, true, static (_, _) => { }),
        new ProceduralClip("shoot", 0.5f, false, static (_, _) => { }),
        new ProceduralClip("run", 2f, true, static (_, _) => { }),
    ]);

    private readonly GameWorld world = new(typeof(SimpleAnimSystem));

    public void Dispose() => world.Dispose();

    private Entity Animated(SimpleAnim anim, int stateClip, float stateTime = 0f) =>
        world.Create(anim, new ClipPlayback(Clips, stateClip) { Time = stateTime });

    private (SimpleAnim Anim, ClipPlayback State) Read(Entity e) => (world.Get<SimpleAnim>(e), world.Get<ClipPlayback>(e));

    /// <summary>
    /// Six steps at speed 2 add 12 frames of time. At 60 frames per second that reaches 1.1 s in a
    /// clip of 1 s, so the time is not wrapped here and NextClipIndex -1 means no switch.
    /// </summary>
    [Fact]
    public void Time_runs_at_the_requested_speed_and_a_clip_without_successor_keeps_going()
    {
        var e = Animated(new SimpleAnim { ClipIndex = 0, NextClipIndex = -1, Speed = 2f }, 0, 0.9f);

        world.Run(6);

        var (anim, state) = Read(e);
        Assert.Equal(0.9f + 12 * Dt, state.Time, 5);
        Assert.Equal((0, 0, -1), (state.ClipIndex, anim.ClipIndex, anim.NextClipIndex));
    }

    [Fact]
    public void The_queued_clip_takes_over_once_the_current_one_has_run_its_length()
    {
        // Starting half a frame before the end makes the first step cross the 0.5 s length.
        var e = Animated(new SimpleAnim { ClipIndex = 1, NextClipIndex = 0, Speed = 1f }, 1, 0.5f - 0.5f * Dt);

        world.Step();
        // Crossing the end does not switch in the same step; the clip is replaced in the step that
        // begins with the time already past its length.
        Assert.Equal(1, Read(e).State.ClipIndex);
        Assert.Equal(0.5f + 0.5f * Dt, Read(e).State.Time, 5);

        world.Step();
        var (anim, state) = Read(e);
        // The switch consumes the queue, leaving -1, and starts at exactly 0 without adding that
        // frame's time.
        Assert.Equal((0, -1, 0, 0f), (anim.ClipIndex, anim.NextClipIndex, state.ClipIndex, state.Time));
    }

    [Fact]
    public void A_restart_request_wins_over_a_due_successor()
    {
        // The playback is 3 s into a 0.5 s clip, so the successor is due in the same step as the
        // restart. The restart plays clip 2, clears its flag and leaves clip 0 queued for later.
        var e = Animated(new SimpleAnim { ClipIndex = 2, NextClipIndex = 0, Speed = 1f, IsChangeAnim = true }, 1, 3f);

        world.Step();

        var (anim, state) = Read(e);
        Assert.Equal((false, 2, 0, 2, 0f), (anim.IsChangeAnim, anim.ClipIndex, anim.NextClipIndex, state.ClipIndex, state.Time));
    }

    /// <summary>
    /// With three clips the valid indices are 0 to 2, so these are the nearest values outside.
    /// Pending restart and first-frame flags must also stay set.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_state_whose_clip_is_out_of_range_is_never_advanced(int stateClip)
    {
        var before = new SimpleAnim { ClipIndex = 0, NextClipIndex = 1, Speed = 1f, IsChangeAnim = true, IsFirstFrame = true };
        var e = Animated(before, stateClip, 5f);

        world.Run(3);

        Assert.Equal(before, Read(e).Anim);
        Assert.Equal((stateClip, 5f), (Read(e).State.ClipIndex, Read(e).State.Time));
    }

    [Fact]
    public void An_entity_without_clips_is_left_alone()
    {
        var e = world.Create(new SimpleAnim { Speed = 1f }, new ClipPlayback(null));

        world.Step();

        Assert.Equal(0f, world.Get<ClipPlayback>(e).Time);
    }

    // The first frame draws from a generator of its own per entity: state i + 1, stepped twice before the first draw.
    private static float[] Draws(int entityInQueryIndex, int count)
    {
        // The added 1 keeps the state from being zero, which this shift-and-xor step would map to
        // zero for ever.
        var s = (uint)(entityInQueryIndex + 1);
        static uint Step(uint v)
        {
            v ^= v << 13;
            v ^= v >> 17;
            v ^= v << 5;
            return v;
        }

        s = Step(Step(s));
        var draws = new float[count];
        for (var i = 0; i < count; i++)
        {
            // The top 23 bits become the mantissa of a float in [1, 2), and subtracting 1 gives
            // [0, 1). For index 0 the state goes 1, 270369, 67634689; shifted right by 9 that is
            // 132099, and the draw is about 0.01575.
            draws[i] = BitConverter.Int32BitsToSingle(0x3F800000 | (int)(s >> 9)) - 1f;
            s = Step(s);
        }

        return draws;
    }

    [Fact]
    public void The_first_frame_picks_a_seeded_start_time_and_speed_per_entity()
    {
        var range = new Vector2(0.8f, 1.2f);
        var randomised = new[]
        {
            Animated(new SimpleAnim { ClipIndex = 2, NextClipIndex = -1, IsFirstFrame = true, RandomizeStartTime = true, RandomizeMinMaxSpeed = range }, 0),
            Animated(new SimpleAnim { ClipIndex = 2, NextClipIndex = -1, IsFirstFrame = true, RandomizeStartTime = true, RandomizeMinMaxSpeed = range }, 0),
        };
        // Without a random start time the first draw goes to the speed instead. The old time of
        // 0.3 must be reset to 0.
        var fixedStart = Animated(new SimpleAnim { ClipIndex = 1, NextClipIndex = -1, IsFirstFrame = true, RandomizeMinMaxSpeed = range }, 0, 0.3f);

        world.Step();

        for (var i = 0; i < randomised.Length; i++)
        {
            // The index counts entities in creation order, so creating another one earlier in this
            // test would shift the expected draws.
            var draws = Draws(i, 2);
            var (anim, state) = Read(randomised[i]);
            Assert.Equal((false, 2), (anim.IsFirstFrame, state.ClipIndex));
            // The start time spans 0 to 10 s whatever the clip's length, which is 2 s here. The
            // first frame only sets it; time starts running in the next step.
            Assert.Equal(10f * draws[0], state.Time, 5);
            Assert.Equal(0.8f + 0.4f * draws[1], anim.Speed, 5);
        }

        Assert.NotEqual(Read(randomised[0]).State.Time, Read(randomised[1]).State.Time);
        var (fixedAnim, fixedState) = Read(fixedStart);
        Assert.Equal((1, 0f), (fixedState.ClipIndex, fixedState.Time));
        Assert.Equal(0.8f + 0.4f * Draws(2, 1)[0], fixedAnim.Speed, 5);

        world.Step();
        Assert.Equal(fixedAnim.Speed * Dt, Read(fixedStart).State.Time, 5);
    }
}
