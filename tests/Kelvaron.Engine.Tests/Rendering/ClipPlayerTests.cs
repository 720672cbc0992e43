/*
 * Checks how a ClipPlayer turns a clip index and a time into part poses, and that the hero and
 * virus clip sets and the hero's part hierarchy fit together. A small synthetic set gives poses
 * that can be worked out by hand, while the real sets are only sampled for sane values. Time moves
 * either through Advance or by setting Time directly, and Sample then writes the poses into a
 * buffer the caller owns.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

public class ClipPlayerTests
{
    /// <summary>
    /// The X translation equals the time the clip is sampled at, so a test can read the effective
    /// clip time straight from the pose. Index 0 loops and index 1 does not; both last 2 seconds.
    /// </summary>
    private static readonly ClipSet Ramp = new("ramp", 1,
    [
        new ProceduralClip("loop", 2f, true, (t, p) => p[0].Translation = new Vector3(t, 0, 0)),
        new ProceduralClip("once", 2f, false, (t, p) => p[0].Translation = new Vector3(t, 0, 0)),
    ]);

    /// <summary>
    /// At 2.5 s the looping clip has wrapped to 2.5 - 2 = 0.5, while the other is held at its
    /// length of 2. At 1 s no limit is reached.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 0.5f)]
    [InlineData(1, 2.5f, 2f)]
    [InlineData(0, 1f, 1f)]
    public void Looping_clips_wrap_and_others_hold_their_end(int clip, float time, float expectedX)
    {
        var player = new ClipPlayer(Ramp);
        player.Play(clip);
        player.Advance(time);
        Span<PartPose> pose = stackalloc PartPose[1];
        player.Sample(pose);
        Assert.Equal(expectedX, pose[0].Translation.X, 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_out_of_range_clip_never_advances_and_rests(int clip)
    {
        // The index is set directly, without Play. Ramp has clips 0 and 1, so 2 is the first index
        // past the end.
        var player = new ClipPlayer(Ramp) { ClipIndex = clip };
        player.Advance(1f);
        Assert.Equal(0f, player.Time);
        Assert.Equal(0f, player.CurrentLength);
        Span<PartPose> pose = stackalloc PartPose[1];
        player.Sample(pose);
        Assert.Equal(PartPose.Identity.Scale, pose[0].Scale);
        Assert.Equal(Vector3.Zero, pose[0].Translation);
    }

    [Fact]
    public void Hero_clips_fill_five_places_per_weapon_with_hit_and_recover_at_three_and_four()
    {
        var clips = HeroModel.CreateClips();
        Assert.Equal(20, clips.Count);
        Assert.Equal("hit", clips.Clips[3].Name);
        Assert.Equal("recover", clips.Clips[4].Name);
        // Weapon w owns the places from 5 * w on: for w = 2, idle is 10, run 11 and release 12.
        // Code that picks clips by this arithmetic breaks if the order changes.
        for (int w = 0; w < 4; w++)
        {
            Assert.True(clips.Clips[5 * w].Loops, "idle loops");
            Assert.True(clips.Clips[5 * w + 1].Loops, "run loops");
            Assert.False(clips.Clips[5 * w + 2].Loops, "release plays once");
        }
        Assert.False(clips.Clips[3].Loops);
        Assert.False(clips.Clips[4].Loops);
        Assert.Equal(5, VirusModel.CreateClips().Count);
    }

    [Fact]
    public void Every_clip_gives_finite_poses_that_move_the_parts()
    {
        foreach (var set in new[] { HeroModel.CreateClips(), VirusModel.CreateClips() })
        {
            var player = new ClipPlayer(set);
            var pose = new PartPose[set.PartCount];
            for (int c = 0; c < set.Count; c++)
            {
                player.Play(c);
                bool moved = false;
                for (int step = 0; step <= 10; step++)
                {
                    // Eleven samples run from the start to the full length, so both ends are
                    // covered; a 2 s clip is sampled every 0.2 s.
                    player.Time = set.Clips[c].Length * step / 10f;
                    player.Sample(pose);
                    foreach (var p in pose)
                    {
                        // A NaN or infinity in one component makes the sum non-finite, so a single
                        // check covers all three.
                        Assert.True(float.IsFinite(p.Translation.X + p.Translation.Y + p.Translation.Z), set.Clips[c].Name);
                        Assert.InRange(p.Rotation.Length(), 0.999f, 1.001f);
                        // One part away from rest in one sample is enough; many parts may rightly
                        // stay still.
                        moved |= p.Translation != Vector3.Zero || p.Rotation != Quaternion.Identity || p.Scale != Vector3.One;
                    }
                }
                Assert.True(moved, $"{set.Name} clip {c} ({set.Clips[c].Name}) never moves");
            }
        }
    }

    [Fact]
    public void Hero_parts_follow_their_parents()
    {
        var poses = new PartPose[HeroModel.PartCount];
        // New array elements are all zero, which is not a rest pose, so each is set to identity
        // first.
        for (int i = 0; i < poses.Length; i++) poses[i] = PartPose.Identity;
        poses[(int)HeroPart.Body].Translation = new Vector3(0, 0.5f, 0);
        var world = new Matrix4x4[HeroModel.PartCount];
        HeroModel.ComputePartMatrices(poses, Matrix4x4.CreateTranslation(10, 0, 0), world);
        var head = world[(int)HeroPart.Head].Translation;
        var leg = world[(int)HeroPart.LegLeft].Translation;
        Assert.Equal(10f + HeroModel.Pivot(HeroPart.Head).X, head.X, 4);
        // The head's height is the sum of the body pivot, the body's 0.5 lift and its own pivot,
        // so it hangs from the body. The leg below keeps just its own pivot height, so the lift
        // does not reach it.
        Assert.Equal(HeroModel.Pivot(HeroPart.Body).Y + 0.5f + HeroModel.Pivot(HeroPart.Head).Y, head.Y, 4);
        Assert.Equal(HeroModel.Pivot(HeroPart.LegLeft).Y, leg.Y, 4);
    }
}
