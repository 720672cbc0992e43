/*
 * Drives CameraSmoothFollow through a scene runtime ticked by hand and checks where the camera
 * ends up. The constructor places the camera, attaches the follower, hands it the hero and runs
 * one tick, so a test begins with a view that is already captured. Tests then move the hero, tick
 * again and compare the camera's position and pitch with values worked out from the frame length.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Hero;

public class CameraSmoothFollowTests
{
    // Exact in binary, so the expected steps below are exact too.
    private const float Dt = 1f / 16f;
    /// <summary>
    /// Share of the remaining gap closed in one frame: 0.0625 * 0.9 = 0.05625. A hero 4 units to
    /// the side therefore draws the camera 0.225 units after one tick.
    /// </summary>
    private const float K = Dt * 0.9f;

    private readonly SceneRuntime runtime = SceneRuntime.StartNew();
    private readonly SceneObject hero = new("hero");
    private readonly SceneObject camera = new("camera");
    private readonly CameraSmoothFollow follow;

    public CameraSmoothFollowTests()
    {
        camera.Transform.Position = new Vector3(0, 10, 10);
        camera.Transform.EulerAngles = new Vector3(30, 180, 0);
        follow = camera.AddComponent<CameraSmoothFollow>();
        // The target has to be set before the first tick, because that tick stores the camera
        // position and the offset from camera to hero, here (0, -10, -10).
        follow.Target = hero;
        runtime.Tick(Dt);
    }

    private Vector3 Position => camera.Transform.Position;

    private float Pitch => camera.Transform.EulerAngles.X;

    [Fact]
    public void The_first_frame_keeps_the_configured_view()
    {
        Assert.Equal((new Vector3(0, 10, 10), new Vector3(0, -10, -10)), (follow.basePosition, follow.baseDistance));
        Assert.True(Vector3.Distance(new Vector3(0, 10, 10), Position) < 1e-4f);
        Assert.Equal(30f, Pitch, 0.001f);
    }

    [Fact]
    public void A_sideways_move_is_followed_while_the_camera_rises_and_tilts()
    {
        hero.Transform.Position = new Vector3(4, 0, 0);

        runtime.Tick(Dt);

        Assert.True(Vector3.Distance(new Vector3(K * 4f, 10f + K * 2f, 10f), Position) < 1e-4f, $"at {Position}");
        Assert.Equal(30f + K * 10f, Pitch, 0.001f);
    }

    [Fact]
    public void Running_ahead_toward_minus_z_counts_as_standing()
    {
        hero.Transform.Position = new Vector3(0, 0, -4);

        runtime.Tick(Dt);

        // Only the gap in z is closed, from 10 to 9.775; a sideways move would also have raised
        // height and pitch.
        Assert.True(Vector3.Distance(new Vector3(0, 10f, 10f - K * 4f), Position) < 1e-4f, $"at {Position}");
        Assert.Equal(30f, Pitch, 0.001f);
    }

    [Fact]
    public void When_the_hero_stands_again_the_camera_settles_back()
    {
        for (var i = 0; i < 20; i++)
        {
            hero.Transform.Position += new Vector3(3, 0, 0);
            runtime.Tick(Dt);
        }

        // At K per frame, 20 frames cover about 69% of the rise of 2 and the tilt of 10, so height
        // nears 11.4 and pitch 36.9.
        Assert.True(Position.Y > 11f && Pitch > 36f, $"raised to {Position.Y}, tilted to {Pitch}");
        for (var i = 0; i < 200; i++)
        {
            runtime.Tick(Dt);
        }

        Assert.Equal(10f, Position.Y, 1);
        Assert.Equal(30f, Pitch, 1);
        Assert.Equal(hero.Transform.Position.X, Position.X, 1);
    }

    [Fact]
    public void A_camera_pitched_up_is_tilted_the_short_way()
    {
        camera.Transform.EulerAngles = new Vector3(-5, 0, 0);
        var upward = camera.AddComponent<CameraSmoothFollow>();
        upward.Target = hero;
        // Both followers would otherwise write to the same camera. The new one captures the pitch
        // of -5 in the next tick.
        follow.Enabled = false;
        runtime.Tick(Dt);

        var crossed = false;
        for (var i = 0; i < 40; i++)
        {
            hero.Transform.Position += new Vector3(i < 10 ? 3 : 0, 0, 0);
            runtime.Tick(Dt);
            // 355 is -5 on the circle, so an offset of 0 to 10 means pitch runs from 355 over 360
            // to 5. Turning the long way round would leave that range.
            var offset = CameraSmoothFollow.DeltaAngle(355f, Pitch);
            Assert.True(offset is > -0.01f and < 10.01f, $"pitch {Pitch} in frame {i}");
            crossed |= Pitch < 90f;
        }

        Assert.True(crossed, "the tilt should have passed level");
    }

    [Fact]
    public void Without_a_target_the_camera_stays()
    {
        // The view was captured while a target existed, so this covers a target that is lost
        // later.
        follow.Target = null;
        hero.Transform.Position = new Vector3(5, 0, 5);

        runtime.Tick(Dt);

        Assert.True(Vector3.Distance(new Vector3(0, 10, 10), Position) < 1e-4f);
    }
}
