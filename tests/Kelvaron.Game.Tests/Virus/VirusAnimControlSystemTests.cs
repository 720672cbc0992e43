/*
 * Checks how a virus's movement state, gun and current clip decide its next clip and playback
 * speed. Each test builds viruses from bare components, steps a world that holds only the
 * animation system and reads SimpleAnim back. A table covers the plain choices, and separate tests
 * cover the clips that queue a follow-up clip and the entity that the system must skip.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Tests.Virus;

public sealed class VirusAnimControlSystemTests : IDisposable
{
    private readonly SimWorld sim = new(typeof(VirusAnimControlSystem));

    /// <summary>
    /// A fixed seed makes draws from the shared random source repeatable.
    /// </summary>
    public VirusAnimControlSystemTests() => RandomSource.Reseed(7);

    public void Dispose() => sim.Dispose();

    /// <summary>
    /// NextClipIndex starts at -1, meaning nothing is queued, and IsChangeAnim starts unset, so a
    /// change in either one comes from the step.
    /// </summary>
    private Entity Virus(RoleState state, bool falling, bool following, int clip, BulletType gun, bool ready, float speed = 1f)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        em.AddComponent<Tag_Virus>(e);
        em.AddComponentData(e, new ShootInput { Type = gun, IsShootReady = ready });
        em.AddComponentData(e, new SimpleAnim { ClipIndex = clip, NextClipIndex = -1, Speed = speed });
        em.AddComponentData(e, new MovementInputData { CurRoleState = state, IsFalling = falling, IsFollowing = following, IsActive = true });
        return e;
    }

    /// <summary>
    /// Being knocked or falling wins and gives clip 2. Clips 3 and 4 are left to play at speed 1.
    /// Otherwise a virus that is not following idles in clip 0, even with a ready gun, and a
    /// following one chases in clip 1 at speed 2. A following red shooter that is not ready keeps
    /// its present clip at speed 1.5.
    /// </summary>
    public static TheoryData<RoleState, bool, bool, int, BulletType, bool, int, float, bool> Choices => new()
    {
        // state, falling, following, clip, gun, ready → clip, speed, restarted
        { RoleState.BeHited, false, true, 1, BulletType.Virus_Red, true, 2, 1.5f, true },
        { RoleState.Controled, true, false, 0, BulletType.None, false, 2, 1.5f, true },
        { RoleState.BeHited, false, false, 2, BulletType.None, false, 2, 1.5f, false },
        { RoleState.Controled, false, true, 3, BulletType.Virus_Red, true, 3, 1f, false },
        { RoleState.Controled, false, true, 4, BulletType.Virus_Red, false, 4, 1f, false },
        { RoleState.Auto, false, false, 2, BulletType.None, false, 2, 1f, false },
        { RoleState.Controled, false, false, 1, BulletType.Virus_Red, true, 0, 1.5f, true },
        { RoleState.Controled, false, false, 0, BulletType.None, false, 0, 1.5f, false },
        { RoleState.Controled, false, true, 0, BulletType.None, false, 1, 2f, true },
        { RoleState.Controled, false, true, 0, BulletType.Player, true, 1, 2f, true },
        { RoleState.Controled, false, true, 1, BulletType.Virus_Red, false, 1, 1.5f, false },
        { RoleState.Controled, false, true, 0, BulletType.Virus_Red, false, 0, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Clip_and_speed_follow_the_movement_state(
        RoleState state, bool falling, bool following, int clip, BulletType gun, bool ready, int expectedClip, float expectedSpeed, bool restarted)
    {
        var virus = Virus(state, falling, following, clip, gun, ready);
        sim.Step();

        var anim = sim.Get<SimpleAnim>(virus);
        Assert.Equal(expectedClip, anim.ClipIndex);
        Assert.Equal(expectedSpeed, anim.Speed);
        // The restart flag reports a change of clip only: in the third row the speed goes from 1
        // to 1.5 while clip 2 simply plays on.
        Assert.Equal(restarted, anim.IsChangeAnim);
        Assert.Equal(-1, anim.NextClipIndex);
    }

    [Fact]
    public void A_recovered_virus_gets_up_at_a_random_speed_then_idles()
    {
        // Clip 2 on a virus that is back in control is the recovery case: it moves to clip 3 and
        // queues clip 0.
        var viruses = Enumerable.Range(0, 20).Select(_ => Virus(RoleState.Controled, false, true, 2, BulletType.None, false)).ToList();
        sim.Step();

        var speeds = viruses.Select(v => sim.Get<SimpleAnim>(v)).Select(a =>
        {
            Assert.Equal(3, a.ClipIndex);
            Assert.Equal(0, a.NextClipIndex);
            Assert.True(a.IsChangeAnim);
            Assert.InRange(a.Speed, 0.6f, 1.2f);
            return a.Speed;
        }).ToList();
        // Twenty viruses with more than ten distinct speeds rule out one draw shared by the whole
        // frame, yet allow a few equal values.
        Assert.True(speeds.Distinct().Count() > 10, "each virus takes its own draw");
    }

    [Fact]
    public void A_ready_red_shooter_plays_its_firing_clip_then_returns_to_idle()
    {
        var virus = Virus(RoleState.Controled, false, true, 4, BulletType.Virus_Red, true);
        // Starts from clip 1, because a virus already in clip 4 is left to play it out and would
        // show no restart.
        sim.Set(virus, sim.Get<SimpleAnim>(virus) with { ClipIndex = 1 });
        sim.Step();

        var anim = sim.Get<SimpleAnim>(virus);
        Assert.Equal((4, 0, 2f, true), (anim.ClipIndex, anim.NextClipIndex, anim.Speed, anim.IsChangeAnim));
    }

    [Fact]
    public void A_virus_without_movement_state_is_skipped()
    {
        var em = sim.EntityManager;
        var virus = em.CreateEntity();
        em.AddComponent<Tag_Virus>(virus);
        em.AddComponentData(virus, new ShootInput());
        em.AddComponentData(virus, new SimpleAnim { ClipIndex = 1, Speed = 0.3f });
        sim.Step();

        // Comparing the whole struct shows that no field was written, the queue and the restart
        // flag included.
        Assert.Equal(new SimpleAnim { ClipIndex = 1, Speed = 0.3f }, sim.Get<SimpleAnim>(virus));
    }
}
