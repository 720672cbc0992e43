/*
 * Checks how Finger turns Press, MoveTo and Release calls into pointer input, where each Emit
 * yields the state of one frame. The tests make their calls between Emits and then compare the
 * pressed, held and released flags and the pointer position of successive frames.
 */
using System.Numerics;
using Kelvaron.Game.Autoplay;

namespace Kelvaron.Game.Tests.EndToEnd;

/// <summary>The bot's finger gives the pointer edges a real one gives: one per frame, held between them.</summary>
public class FingerTests
{
    private static readonly Vector2 At = new(20f, 30f);

    [Fact]
    public void A_tap_takes_two_frames_so_the_release_lands_where_the_press_did()
    {
        var finger = new Finger();

        finger.Press(At);
        finger.Release();
        // Release was already called, yet this frame still reports a held press; the release edge
        // comes with the second Emit.
        var down = finger.Emit();
        finger.Release();
        var up = finger.Emit();
        var idle = finger.Emit();

        Assert.Equal((true, true, false, At), (down.PrimaryPressed, down.PrimaryHeld, down.PrimaryReleased, down.PointerPosition));
        Assert.Equal((false, false, true, At), (up.PrimaryPressed, up.PrimaryHeld, up.PrimaryReleased, up.PointerPosition));
        Assert.Equal((false, false, false), (idle.PrimaryPressed, idle.PrimaryHeld, idle.PrimaryReleased));
    }

    [Fact]
    public void A_drag_moves_the_pointer_but_not_the_press_point_and_not_on_the_press_frame()
    {
        var finger = new Finger();

        finger.Press(At);
        finger.MoveTo(At + new Vector2(10f, 0f));
        var pressed = finger.Emit();
        // Both offsets count from At, so the pointer ends at (25, 22), while PressPoint stays at
        // (20, 30).
        finger.MoveTo(At + new Vector2(5f, -8f));
        var dragged = finger.Emit();

        Assert.Equal(At, pressed.PointerPosition);
        Assert.Equal(At + new Vector2(5f, -8f), dragged.PointerPosition);
        Assert.True(dragged.PrimaryHeld && !dragged.PrimaryPressed);
        Assert.Equal(At, finger.PressPoint);
    }

    [Fact]
    public void A_press_right_after_a_release_waits_for_the_next_frame()
    {
        var finger = new Finger();
        finger.Press(At);
        finger.Emit();

        // With both calls made before one Emit, that frame carries just the release. The press is
        // asked for again before the next Emit, which reports it.
        finger.Release();
        finger.Press(At);
        var up = finger.Emit();
        finger.Press(At);
        var down = finger.Emit();

        Assert.True(up.PrimaryReleased && !up.PrimaryPressed);
        Assert.True(down.PrimaryPressed && down.PrimaryHeld);
    }
}
