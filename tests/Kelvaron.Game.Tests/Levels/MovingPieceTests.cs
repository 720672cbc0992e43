/*
 * Runs generated levels for eight simulated seconds and checks how far their moving pieces stray
 * from where they began. The test loads a level through LevelFixture with the motion and physics
 * systems added, sets the hero's position before the first frame, then samples the pieces after
 * each frame. Dictionaries keyed by entity carry the starting pose and the running extremes from
 * the frame loop to the last loop, which picks the check by the piece's kind.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Levels;

/// <summary>
/// The moving pieces of the generated levels under the moving-part system and the physics step, with the hero's
/// level reaching them: sliders slide, turners turn, blinking slabs vanish and come back, and none of them sinks or
/// drifts off its place.
/// </summary>
[Collection(LevelCollection.Name)]
public sealed class MovingPieceTests
{
    private static readonly Type[] Motion =
    [
        typeof(DynamicMovementSystem), typeof(BuildPhysicsWorldSystem), typeof(StepPhysicsWorldSystem), typeof(ExportPhysicsWorldSystem),
    ];

    [Theory]
    [InlineData(false, 9)]
    [InlineData(false, 12)]
    [InlineData(true, 4)]
    public void Every_piece_moves_as_its_kind_does_and_stays_on_its_track(bool isEndLevel, int number)
    {
        using var level = new LevelFixture(MapManager.PathOf(isEndLevel, number), Motion);
        var state = level.Em.GetSingleton<GameStateData>();
        // The hero stands before the level, which is its current one, so every piece runs.
        state.curRolePos = new Vector3(0f, 0f, 10f);
        state.curLevelEndPos = new Vector3(0f, 0f, -1000f);
        level.Em.SetSingleton(state);
        var pieces = level.With<DynamicMovementData>();
        Assert.NotEmpty(pieces);
        // Taken before any frame runs, so later distances and turns are measured from the
        // untouched pose.
        var start = pieces.ToDictionary(e => e, e => (level.Get<Translation>(e).Value, level.Get<Rotation>(e).Value));
        var travelled = pieces.ToDictionary(e => e, _ => 0f);
        var turned = pieces.ToDictionary(e => e, _ => 0f);
        var hidden = pieces.ToDictionary(e => e, _ => false);

        for (var frame = 0; frame < 8 * 60; frame++)
        {
            level.Run(1);
            foreach (var e in pieces)
            {
                var (p0, q0) = start[e];
                var p = level.Get<Translation>(e).Value;
                // A hidden slab is recognised by a jump of more than 500 along X; while it is out
                // there the track check below is skipped.
                hidden[e] |= p.X > p0.X + 500f;
                if (p.X < p0.X + 500f)
                {
                    travelled[e] = MathF.Max(travelled[e], MathF.Abs(p.X - p0.X));
                    Assert.True(MathF.Abs(p.Y - p0.Y) < 0.05f && MathF.Abs(p.Z - p0.Z) < 0.05f, $"piece {e} left its track: {p0} → {p}");
                }

                var q = level.Get<Rotation>(e).Value;
                // The dot product is the cosine of half the turn, and its absolute value makes q
                // and -q count as the same rotation. The 0.5 required of turners below therefore
                // means a turn of more than 120 degrees.
                turned[e] = MathF.Max(turned[e], 1f - MathF.Abs(Quaternion.Dot(q, q0)));
            }
        }

        foreach (var e in pieces)
        {
            var data = level.Get<DynamicMovementData>(e);
            switch (data.Type)
            {
                case DynamicMoveType.HideAndShow:
                    Assert.True(hidden[e], $"blinking slab {e} never hid");
                    // A slab still far away when the run ends must also be flagged as hidden.
                    Assert.True(level.Get<Translation>(e).Value.X < start[e].Item1.X + 500f || data.isHide);
                    break;
                case DynamicMoveType.MoveAndRotation when data.MovementPos != Vector3.Zero:
                    // The largest excursion is compared, not the final position: for a
                    // MovementPos.X of 5 it must lie between 4 and 5.25.
                    Assert.InRange(travelled[e], data.MovementPos.X * 0.8f, data.MovementPos.X * 1.05f);
                    break;
                case DynamicMoveType.MoveAndRotation:
                    Assert.True(turned[e] > 0.5f, $"turner {e} barely turned");
                    break;
                default:
                    Assert.Fail($"piece {e} of kind {data.Type}");
                    break;
            }
        }
    }
}
