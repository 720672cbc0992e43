using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Xunit.Abstractions;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Scenario;

/// <summary>
/// A run played by the finger alone: the first touch starts play, drags walk the hero into a group of green viruses,
/// releases fire the face mask, viruses are knocked off the edge and removed, and then the hero walks off the edge
/// and the run ends.
/// </summary>
[Collection(ScenarioCollection.Name)]
public sealed class PlatformPlayTests : IDisposable
{
    private const int GroupSize = 6;

    // Pixels of drag: the hero's speed is a tenth of the drag length, capped by its own top speed.
    private const float WalkDrag = 45f;

    private static readonly Vector2 Centre = new(640f, 360f);

    private readonly PlatformScene scene = new(new Vector3(0f, 0.8f, 4.5f));

    // Per virus, the frame in which it began to fall, the frame in which it had fallen, and the frame after which
    // it was gone from the world.
    private readonly Dictionary<Entity, long> beganAt = [];
    private readonly Dictionary<Entity, long> fellAt = [];
    private readonly Dictionary<Entity, long> goneAt = [];
    private readonly ITestOutputHelper output;
    private List<Entity> viruses = [];

    public PlatformPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        scene.AddSpawner(type: 0, centre: new Vector3(0f, 0.45f, -2f), extent: new Vector2(3.9f, 2.6f), cell: new Vector2(1.3f, 1.3f));
        scene.RequestWeapon(WeaponType.FaceMask);
        scene.AfterFrame = Track;
    }

    public void Dispose() => scene.Dispose();

    private string Story => $"frame {scene.Frame}, state {scene.State.state}, hero at {scene.HeroPosition}, heard [{string.Join(", ", scene.HeardNames)}]"
        + (scene.Errors.Count > 0 ? $", errors: {string.Join("; ", scene.Errors)}" : "");

    [Fact]
    public void Drags_and_shots_knock_viruses_off_the_platform_until_the_hero_walks_off_and_the_run_ends()
    {
        // Before the first touch the group is laid out and the weapon is in the hero's hands, and nothing plays.
        scene.Idle(5);
        viruses = scene.Viruses();
        Assert.Equal(GroupSize, viruses.Count);
        Assert.Equal(S.WaitingToStart, scene.State.state);
        Assert.Equal(WeaponState.Enable, scene.Weapon.CurState);
        SetVirusesOfLevel(GroupSize);

        // The touch that starts play is also the press of the first drag.
        scene.Press(Centre);
        Assert.Equal(S.Playing, scene.State.state);
        Assert.Equal(["GameStarted"], scene.HeardNames);
        var touch = scene.Em.GetComponentData<TouchInputData>(scene.Hero);
        Assert.Equal(0, touch.touchType);
        Assert.Equal(new Vector3(Centre.X, 0f, Centre.Y), touch.beginPos);

        KnockVirusesOff(wanted: 2);
        CheckVirusFalls();

        WalkOffTheEdge();
        CheckTheEndOfTheRun();
        Assert.Empty(scene.Errors);
        output.WriteLine($"{beganAt.Count} began to fall, {fellAt.Count} fell (frames {string.Join(", ", fellAt.Values)}); {Story}");
    }

    /// <summary>Walk toward the nearest virus, fire when it is in reach, wait for the weapon, again.</summary>
    private void KnockVirusesOff(int wanted)
    {
        var pressed = true;
        for (var shot = 0; fellAt.Count < wanted; shot++)
        {
            Assert.True(shot < 40, $"{fellAt.Count} of {wanted} viruses fell after {shot} shots; {Story}");
            if (!pressed) scene.Press(Centre);
            pressed = false;

            for (var f = 0; f < 150; f++)
            {
                var target = NearestStandingVirus();
                if (target is not { } at) break;
                var toward = at - scene.HeroPosition;
                toward.Y = 0f;
                if (toward.Length() < 2.2f || NearAnEdge(scene.HeroPosition + Vector3.Normalize(toward) * 1.2f)) break;
                scene.Hold(DragToward(toward));
                Assert.Equal(S.Playing, scene.State.state);
            }

            scene.Release(DragToward(-Vector3.UnitZ));

            // The weapon flies out and comes back; a hit on the hero leaves it lying for a moment. Let what was
            // knocked away drop, and then fire again.
            for (var f = 0; f < 120 && fellAt.Count < wanted && (scene.Weapon.CurState != WeaponState.Enable || f < 30); f++)
            {
                scene.Idle(1);
            }

            Assert.True(scene.State.state == S.Playing, $"the hero fell while fighting; {Story}");
        }

        Assert.Contains(scene.Heard, h => h.Name == "WeaponShoot" && ((Ecs_GameHandler.EcsParam_EventArgs)h.Args).IntParamA == 0);

        // Let the last fallen viruses leave the world.
        scene.Idle(2);
    }

    private void CheckVirusFalls()
    {
        var heard = scene.Heard.Where(h => h.Name is "VirusFallBegin" or "VirusFall").ToList();
        var state = scene.State;
        Assert.Equal(beganAt.Count, state.curLevelVirusKilledCount);
        Assert.Equal(beganAt.Count, heard.Count(h => h.Name == "VirusFallBegin"));
        Assert.Equal(fellAt.Count, heard.Count(h => h.Name == "VirusFall"));

        // Each begin is heard in the frame in which its virus sank below the platform, each fall in the frame in
        // which it dropped far, and never a fall before the begin that goes with it.
        var begins = 0;
        var falls = 0;
        foreach (var (_, name, args) in heard)
        {
            var e = Assert.IsType<Ecs_GameHandler.EcsParam_EventArgs>(args);
            Assert.Equal(0, e.IntParamA);
            if (name == "VirusFallBegin")
            {
                begins++;
                Assert.Equal((float)begins / GroupSize, e.FloatParam, 5);
            }
            else
            {
                falls++;
                Assert.True(falls <= begins, "a virus fall was heard before its fall began");
            }
        }

        foreach (var frame in beganAt.Values.Concat(fellAt.Values).Distinct())
        {
            Assert.Equal(beganAt.Values.Count(f => f == frame), heard.Count(h => h.Frame == frame && h.Name == "VirusFallBegin"));
            Assert.Equal(fellAt.Values.Count(f => f == frame), heard.Count(h => h.Frame == frame && h.Name == "VirusFall"));
        }

        foreach (var (virus, frame) in fellAt)
        {
            Assert.True(beganAt[virus] <= frame);
            // Marked in the frame of its fall, destroyed at the end of the next one.
            Assert.True(goneAt.TryGetValue(virus, out var gone), $"{virus} fell in frame {frame} and is still in the world; {Story}");
            Assert.Equal(frame + 1, gone);
        }

        Assert.All(viruses.Where(v => !fellAt.ContainsKey(v)), v => Assert.False(goneAt.ContainsKey(v), $"{v} left the world without falling"));
    }

    /// <summary>Drag toward the nearer side edge until the hero is past it, then lift the finger.</summary>
    private void WalkOffTheEdge()
    {
        var side = scene.HeroPosition.X >= 0f ? 1f : -1f;
        var edge = PlatformScene.PlatformSize.X / 2f;
        scene.Press(Centre);
        for (var f = 0; Math.Abs(scene.HeroPosition.X) < edge + 0.6f; f++)
        {
            Assert.True(f < 400, $"the hero did not reach the side edge; {Story}");
            Assert.Equal(S.Playing, scene.State.state);
            scene.Hold(DragToward(new Vector3(side, 0f, 0f)));
        }

        scene.Release(DragToward(new Vector3(side, 0f, 0f)));
    }

    private void CheckTheEndOfTheRun()
    {
        for (var f = 0; scene.State.state != S.Dead; f++)
        {
            Assert.True(f < 240, $"the hero past the edge did not begin to fall; {Story}");
            scene.Idle(1);
        }

        var fallBegin = Assert.Single(scene.Heard, h => h.Name == "PlayerFallBegin");
        Assert.True(scene.HeroPosition.Y <= -2f);

        for (var f = 0; !scene.HeardNames.Contains("PlayerFall"); f++)
        {
            Assert.True(f < 900, $"the falling hero never dropped far; {Story}");
            Assert.Equal(S.Dead, scene.State.state);
            scene.Idle(1);
        }

        var fall = Assert.Single(scene.Heard, h => h.Name == "PlayerFall");
        Assert.True(fallBegin.Frame < fall.Frame);
        Assert.DoesNotContain("GameOver", scene.HeardNames);

        for (var f = 0; !scene.HeardNames.Contains("GameOver"); f++)
        {
            Assert.True(f < 120, $"no game over followed the fall; {Story}");
            scene.Idle(1);
        }

        var gameOver = Assert.Single(scene.Heard, h => h.Name == "GameOver");
        Assert.Same(fall.Args, gameOver.Args);
        // The delay runs on game time: the frames between the fall and the game over last one second.
        Assert.InRange((gameOver.Frame - fall.Frame) * PlatformScene.Dt, Ecs_GameHandler.GameOverDelay - PlatformScene.Dt, Ecs_GameHandler.GameOverDelay + PlatformScene.Dt);

        var ending = scene.HeardNames.Where(n => n is "GameStarted" or "PlayerFallBegin" or "PlayerFall" or "GameOver");
        Assert.Equal(["GameStarted", "PlayerFallBegin", "PlayerFall", "GameOver"], ending);
        Assert.Equal(S.Dead, scene.State.state);

        scene.Idle(90);
        Assert.Single(scene.Heard, h => h.Name == "GameOver");
        Assert.True(scene.Em.Exists(scene.Hero), "the fallen hero stays in the world");
        Assert.False(scene.Em.GetComponentData<MovementInputData>(scene.Hero).IsActive);
    }

    /// <summary>Whether <paramref name="p"/> lies within a stride of a side of the platform.</summary>
    private static bool NearAnEdge(Vector3 p)
    {
        var half = PlatformScene.PlatformSize / 2f;
        return Math.Abs(p.X) > half.X - 1f || Math.Abs(p.Z) > half.Z - 1f;
    }

    private void SetVirusesOfLevel(int count)
    {
        var state = scene.State;
        state.curLevelVirusCreatedCount = count;
        scene.Em.SetSingleton(state);
    }

    private Vector3? NearestStandingVirus()
    {
        Vector3? best = null;
        foreach (var v in viruses)
        {
            if (!scene.Em.Exists(v) || scene.Em.GetComponentData<MovementInputData>(v).IsFalling) continue;
            var p = scene.Em.GetComponentData<Translation>(v).Value;
            if (best is null || Vector3.Distance(p, scene.HeroPosition) < Vector3.Distance(best.Value, scene.HeroPosition)) best = p;
        }

        return best;
    }

    /// <summary>
    /// The pointer that heads the hero along the world's horizontal <paramref name="direction"/>: the hero heads from
    /// the pointer toward the press point, screen x along world x and screen y along world z.
    /// </summary>
    private static Vector2 DragToward(Vector3 direction)
    {
        var d = Vector2.Normalize(new Vector2(direction.X, direction.Z));
        return Centre - d * WalkDrag;
    }

    private void Track(long frame)
    {
        foreach (var v in viruses)
        {
            if (goneAt.ContainsKey(v)) continue;
            if (!scene.Em.Exists(v))
            {
                goneAt[v] = frame;
                continue;
            }

            var m = scene.Em.GetComponentData<MovementInputData>(v);
            if (m.IsFalling) beganAt.TryAdd(v, frame);
            if (m.IsFalling && !m.IsActive) fellAt.TryAdd(v, frame);
        }
    }
}
