using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>Pixels of drag per unit of speed: the hero runs at a tenth of the drag length.</summary>
    public const float PixelsPerSpeed = 10f;

    /// <summary>The speed the drag asks for on open floor; the hero's own cap may be lower.</summary>
    public const float FullSpeed = 8f;

    /// <summary>Frames between two searches for a way.</summary>
    public const int ReplanFrames = 6;

    /// <summary>How far behind a virus, seen from the edge it is to be pushed over, the hero lines up.</summary>
    public const float LineUpDistance = 1.6f;

    /// <summary>Half the angle in front of the hero in which a release hits.</summary>
    public const float FireConeDegrees = 22f;

    /// <summary>The hero's capsule centre stands this high above its feet.</summary>
    public const float HeroHalfHeight = 0.8f;

    private static readonly float FireCone = MathF.Cos(FireConeDegrees * MathF.PI / 180f);

    private Vector2 goal;
    private Vector2 steer;
    private long plannedAt = -1000;
    private bool hasWay;
    private Entity? target;
    private Entity? lastTarget;
    private Vector2 pushDirection;
    private long pushFoundAt = long.MinValue;
    private Vector2 lastProgressAt;
    private double lastProgressTime;
    private double detourUntil;
    private Vector2 detour;
    private int pressSlot = -1;
    private bool stranded;
    private double lastRealProgressTime;
    private double restUntil;
    private double lastRouteAt = double.NegativeInfinity;

    /// <summary>Seconds without getting anywhere, detours and all, after which the finger comes up for a moment.</summary>
    public const double GiveUpSeconds = 9.0;

    private void PlayFrame()
    {
        if (!view.HasState || !view.HasHero)
        {
            finger.Release();
            return;
        }

        switch (view.State.state)
        {
            case GameStateData.State.WaitingToStart:
            case GameStateData.State.Pause:
                // The next touch starts or resumes play; a finger still down from before must come up first.
                if (finger.IsDown) finger.Release();
                else PressOnGame();
                return;
            case GameStateData.State.Playing:
                break;
            default:
                finger.Release();
                return;
        }

        var hero = new Vector2(view.HeroPosition.X, view.HeroPosition.Z);
        if (!view.HeroControlled)
        {
            // Knocked back or falling: the drag does nothing; keep the finger still so the next drag starts fresh.
            if (finger.IsDown) finger.MoveTo(finger.PressPoint);
            return;
        }

        // Stuck where no drag gets anywhere (pressed against the side of a slab it was knocked off): let go, as a
        // person would, and let the hero drop or stand before trying again.
        if (now < restUntil)
        {
            finger.Release();
            return;
        }

        ChooseGoal(hero);
        if (TryFire(hero)) return;

        Vector2 direction = Route(hero);
        if (!finger.IsDown)
        {
            PressOnGame();
            return;
        }
        float speed = direction == Vector2.Zero ? 0f : Speed(hero, direction);
        // The drag runs from the pointer back to the press point; screen x is world x and screen y is world z.
        finger.MoveTo(finger.PressPoint - direction * (speed * PixelsPerSpeed));
    }

    private void PressOnGame()
    {
        if (pressSlot < 0 || ScreenButtons.PressHandlerAt(ui, FreePoint(pressSlot)) is not null)
        {
            pressSlot = -1;
            for (int i = 0; i < FreePointShares.Length && pressSlot < 0; i++)
            {
                if (ScreenButtons.PressHandlerAt(ui, FreePoint(i)) is null) pressSlot = i;
            }
            if (pressSlot < 0) return;
        }
        finger.Press(FreePoint(pressSlot));
    }

    // The barrier before the next point opens when enough of the level's viruses have fallen: until then, hunt them.
    private void ChooseGoal(Vector2 hero)
    {
        target = null;
        if ((view.BarrierClosed || !view.HasPoint) && view.Viruses.Count > 0)
        {
            var virus = view.Viruses[0];
            target = virus.Entity;
            var v = new Vector2(virus.Position.X, virus.Position.Z);
            if (pushFoundAt == long.MinValue || frame - pushFoundAt >= ReplanFrames * 2 || target != lastTarget)
            {
                pushDirection = NearestEdgeDirection(v, view.HeroPosition.Y - HeroHalfHeight);
                pushFoundAt = frame;
                lastTarget = target;
            }
            goal = v - pushDirection * LineUpDistance;
            return;
        }

        goal = view.HasPoint ? new Vector2(view.PointPosition.X, view.PointPosition.Z - 0.5f) : hero + new Vector2(0f, -10f);
    }

    // Lift the finger when the weapon is ready and a virus stands in reach in front of the hero.
    private bool TryFire(Vector2 hero)
    {
        if (!finger.IsDown || !view.WeaponReady) return false;
        float reach = MathF.Max(1.5f, view.WeaponParam.Range * 0.85f);
        var viruses = view.Viruses;
        for (int i = 0; i < viruses.Count; i++)
        {
            var virus = viruses[i];
            var to = new Vector2(virus.Position.X, virus.Position.Z) - hero;
            float d = to.Length();
            if (d > reach + 0.5f) break;
            if (d < 1e-3f || Vector2.Dot(to / d, view.HeroForward) < FireCone) continue;
            finger.Release();
            return true;
        }
        return false;
    }

    // The heading for this frame: along the way found to the goal, around holes and walls; a short detour when stuck.
    private Vector2 Route(Vector2 hero)
    {
        if (now < detourUntil) return detour;

        // Time spent under an overlay or knocked about is not time spent stuck.
        if (now - lastRouteAt > 0.5)
        {
            lastProgressAt = hero;
            lastProgressTime = lastRealProgressTime = now;
        }
        lastRouteAt = now;

        if (Vector2.Distance(hero, lastProgressAt) > 0.6f)
        {
            lastProgressAt = hero;
            lastProgressTime = now;
            lastRealProgressTime = now;
        }
        else if (now - lastRealProgressTime > GiveUpSeconds)
        {
            lastRealProgressTime = now;
            restUntil = now + 1.5;
            return Vector2.Zero;
        }

        // Knocked over a rail and held there by the drag: the way back is round the wall, not through it.
        float feet = view.HeroPosition.Y - HeroHalfHeight;
        stranded = probe.Probe(hero.X, hero.Y, feet) == FloorKind.Hole && NearestFloorDirection(hero, feet) is not null;
        if (stranded) return NearestFloorDirection(hero, feet)!.Value;

        if (now - lastProgressTime > 3.0)
        {
            lastProgressTime = now;
            for (int i = 0; i < 8; i++)
            {
                float angle = random.NextFloat(0f, 2f * MathF.PI);
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (!SafeAhead(hero, d)) continue;
                detour = d;
                detourUntil = now + 0.6;
                return detour;
            }
        }

        // Close to a virus that is being lined up, face it directly.
        if (target is not null && view.Viruses.Count > 0)
        {
            var v = new Vector2(view.Viruses[0].Position.X, view.Viruses[0].Position.Z);
            var toVirus = v - hero;
            float behind = Vector2.Dot(Vector2.Normalize(hero - v), -pushDirection);
            if (toVirus.Length() < view.WeaponParam.Range + 1.2f && behind > 0.5f && SafeAhead(hero, Vector2.Normalize(toVirus)))
            {
                return Vector2.Normalize(toVirus);
            }
        }

        if (frame - plannedAt >= ReplanFrames)
        {
            plannedAt = frame;
            hasWay = planner.Plan(hero, goal, view.HeroPosition.Y - HeroHalfHeight);
            if (hasWay)
            {
                steer = planner.PathPoint(Math.Min(planner.PathLength - 1, 2));
            }
        }

        if (!hasWay) return Vector2.Zero;
        var way = steer - hero;
        if (way.LengthSquared() < 0.04f)
        {
            // Reached the steering point before the next search: head for the goal if nothing is in the way.
            var g = goal - hero;
            return g.LengthSquared() > 0.04f && SafeAhead(hero, Vector2.Normalize(g)) ? Vector2.Normalize(g) : Vector2.Zero;
        }
        return Vector2.Normalize(way);
    }

    /// <summary>The direction of the nearest floor within a few metres that no wall stands in front of, if any.</summary>
    private Vector2? NearestFloorDirection(Vector2 from, float feetY) =>
        NearestDirection(from, feetY, 16, kind => kind is FloorKind.Floor or FloorKind.Moving, kind => kind == FloorKind.Wall);

    /// <summary>
    /// Of <paramref name="directions"/> rays from <paramref name="from"/>, felt every half metre up to 6 m, the one on
    /// which <paramref name="wanted"/> floor comes first before anything <paramref name="blocking"/>; null when none.
    /// </summary>
    private Vector2? NearestDirection(Vector2 from, float feetY, int directions, Func<FloorKind, bool> wanted, Func<FloorKind, bool> blocking)
    {
        Vector2? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < directions; i++)
        {
            float angle = i * 2f * MathF.PI / directions;
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            for (float r = 0.5f; r <= 6f && r < bestDistance; r += 0.5f)
            {
                var p = from + d * r;
                var kind = probe.Probe(p.X, p.Y, feetY);
                if (blocking(kind)) break;
                if (!wanted(kind)) continue;
                bestDistance = r;
                best = d;
                break;
            }
        }
        return best;
    }

    private float Speed(Vector2 hero, Vector2 direction)
    {
        // Over nothing the hero sinks a little every frame: get back onto floor before it is too low to step up.
        if (stranded) return FullSpeed;
        float toGoal = Vector2.Distance(hero, goal);
        // Slow down on the last metre.
        float speed = Math.Clamp(toGoal * 3f, 2.5f, FullSpeed);
        if (planner.PathLength is > 0 and < 3) speed = MathF.Min(speed, 4f);
        // The hero runs along its heading and turns toward the drag over a few frames: slow down until it faces the
        // way, and all but stop while its heading still points over an edge.
        speed *= Math.Clamp(Vector2.Dot(view.HeroForward, direction), 0.25f, 1f);
        return SafeAhead(hero, view.HeroForward) ? speed : MathF.Min(speed, 1.5f);
    }

    private bool SafeAhead(Vector2 from, Vector2 direction)
    {
        float feet = view.HeroPosition.Y - HeroHalfHeight;
        for (float d = 0.6f; d <= 1.8f; d += 0.6f)
        {
            var p = from + direction * d;
            if (probe.Probe(p.X, p.Y, feet) is FloorKind.Hole or FloorKind.Wall) return false;
        }
        return true;
    }

    /// <summary>The direction from <paramref name="at"/> in which the floor ends soonest: the way to push a virus off.</summary>
    private Vector2 NearestEdgeDirection(Vector2 at, float feetY)
    {
        var best = NearestDirection(at, feetY, 8, kind => kind == FloorKind.Hole, _ => false) ?? Vector2.Zero;
        // Far from every edge: push it ahead, the way the level runs.
        return best == Vector2.Zero ? new Vector2(0f, -1f) : best;
    }
}
