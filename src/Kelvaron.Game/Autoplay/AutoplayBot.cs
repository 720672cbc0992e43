using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Autoplay;

/// <summary>
/// Plays the game through one finger on the window, as a person would: it presses the home screen's start, answers
/// the overlays that open through their buttons, and in play drags toward the next checkpoint, hunts the viruses
/// that keep its near barrier closed and lifts the finger to fire when one is in reach. It reads the world, the UI
/// and the saved record to decide, and never writes them. Given the same seed and a fixed frame time it plays the
/// same game.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Seconds between two presses of the same overlay button, so a button that does nothing is not hammered.</summary>
    public const double ButtonPatience = 2.0;

    /// <summary>
    /// Seconds a button must have been seen pressable before the bot presses it: a person needs a moment to see it,
    /// and a panel made this frame has not yet run its start (where it greys out what is not ready).
    /// </summary>
    public const double ReactionSeconds = 0.3;

    /// <summary>Frames between two looks for overlays while playing.</summary>
    public const int OverlayScanFrames = 10;

    private readonly World world;
    private readonly UiSystem ui;
    private readonly Finger finger = new();
    private readonly PlayView view;
    private readonly FloorPlanner planner;
    private readonly IFloorProbe probe;
    private readonly ScreenButtons buttons = new();
    private readonly List<(Button Button, double At)> pressed = [];
    private readonly List<(Button Button, double At)> seen = [];
    private XorShift32 random;
    private long frame;
    private double now;
    private bool tapPending;
    private int lastCountLevel = -1;
    private double nextStatusAt = 60.0;
    private WeaponType lastWeapon = WeaponType.Empty;

    public AutoplayBot(World world, UiSystem ui, int seed)
    {
        this.world = world;
        this.ui = ui;
        view = new PlayView(world);
        probe = new PhysicsFloorProbe(world);
        planner = new FloorPlanner(probe);
        random = new XorShift32(unchecked((uint)seed * 2654435761u) | 1u);
    }

    /// <summary>
    /// Hears the moments worth a picture, by a file-friendly label: each overlay the first time it is answered, and
    /// the first level passes as the coins fly.
    /// </summary>
    public Action<string>? Snapshot { get; set; }

    /// <summary>Level passes that get a picture.</summary>
    public const int LevelPassSnapshots = 2;

    private readonly HashSet<string> overlaysPictured = [];
    private double levelPassPictureAt = double.PositiveInfinity;

    /// <summary>Levels passed while the bot played.</summary>
    public int LevelsPassed { get; private set; }

    /// <summary>The finger for this frame; called once per frame when the backend samples input.</summary>
    public InputState Next()
    {
        frame++;
        now = world.Time.ElapsedTime;
        if (tapPending)
        {
            tapPending = false;
            finger.Release();
            return finger.Emit();
        }

        view.Refresh();
        Report();
        if (!AnswerOverlays() && !AnswerHome())
        {
            PlayFrame();
        }
        return finger.Emit();
    }

    /// <summary>Presses and lifts at <paramref name="at"/> over two frames; false when a finger still down had to come up first.</summary>
    private bool Tap(Vector2 at)
    {
        if (finger.IsDown)
        {
            finger.Release();
            return false;
        }
        finger.Press(at);
        tapPending = true;
        return true;
    }

    // An ad card that pays at its end is watched to the end; any other overlay is answered best button first.
    private bool AnswerOverlays()
    {
        bool playing = view.HasState && view.State.state == GameStateData.State.Playing;
        if (playing && frame % OverlayScanFrames != 0) return false;
        if (WatchingRewardedAd())
        {
            finger.Release();
            return true;
        }

        buttons.Scan(ui);
        TrackSeen();
        var found = buttons.Found;
        for (int i = 0; i < found.Count; i++)
        {
            var b = found[i];
            if (IsHomeButton(b.Button)) continue;
            if (RecentlyPressed(b.Button)) continue;
            // The best button is still new to the eye: wait for it rather than take a worse one.
            if (now - (FirstSeen(b.Button) ?? now) < ReactionSeconds) return true;
            var overlay = OverlayOf(b.Button);
            // The picture is of the overlay as the player sees it when deciding, before the press changes it.
            if (Snapshot is not null && overlaysPictured.Add(overlay))
            {
                Snapshot(overlay.Replace("(Clone)", "", StringComparison.Ordinal));
                return true;
            }
            if (!Tap(b.Pixel)) return true;
            pressed.Add((b.Button, now));
            Log.Info($"autoplay: pressing {b.Name} on {overlay}");
            return true;
        }
        // An overlay whose buttons were all tried a moment ago: wait for it rather than play under it.
        for (int i = 0; i < found.Count; i++)
        {
            if (!IsHomeButton(found[i].Button)) return true;
        }
        return false;
    }

    /// <summary>A button of the home screen itself, not of an overlay opened on it (the skin trial opens inside it).</summary>
    private static bool IsHomeButton(Button button)
    {
        for (Transform? t = button.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case CoverPanel:
                        return true;
                    case OverlayPanel or BasePanel:
                        return false;
                }
            }
        }
        return false;
    }

    /// <summary>Name of the overlay a button belongs to, for the log.</summary>
    private static string OverlayOf(Button button)
    {
        for (Transform? t = button.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is OverlayPanel or BasePanel or AdCardHost) return t.SceneObject.Name;
            }
        }
        return "the screen";
    }

    private bool WatchingRewardedAd()
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].SceneObject.GetComponent<AdCardHost>() is { IsDestroyed: false, Card: { Kind: AdCardKind.Rewarded, IsOver: false } }) return true;
        }
        return false;
    }

    /// <summary>Keeps, for every button of the last scan, when it was first seen pressable in the scans since.</summary>
    private void TrackSeen()
    {
        var found = buttons.Found;
        for (int i = seen.Count - 1; i >= 0; i--)
        {
            bool stillThere = false;
            for (int j = 0; j < found.Count && !stillThere; j++) stillThere = ReferenceEquals(found[j].Button, seen[i].Button);
            if (!stillThere) seen.RemoveAt(i);
        }
        for (int j = 0; j < found.Count; j++)
        {
            if (FirstSeen(found[j].Button) is null) seen.Add((found[j].Button, now));
        }
    }

    private double? FirstSeen(Button button)
    {
        for (int i = 0; i < seen.Count; i++)
        {
            if (ReferenceEquals(seen[i].Button, button)) return seen[i].At;
        }
        return null;
    }

    private bool RecentlyPressed(Button button)
    {
        for (int i = pressed.Count - 1; i >= 0; i--)
        {
            if (now - pressed[i].At > ButtonPatience || pressed[i].Button.IsDestroyed)
            {
                pressed.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(pressed[i].Button, button)) return true;
        }
        return false;
    }

    // The home screen in its menu: press start. In game mode the next touch plays, which the play frame gives.
    private bool AnswerHome()
    {
        if (CoverPanel.Instance is not { IsDestroyed: false } home) return !view.HasState;
        if (!home.IsReady) return true;
        if (home.CurState == CoverPanel.StateGame) return false;
        if (home.CurState != CoverPanel.StateCover || home.isChanging || frame % OverlayScanFrames != 0) return true;

        if (!finger.IsDown)
        {
            // Scanned this frame by the overlay check, unless play was running.
            if (view.HasState && view.State.state == GameStateData.State.Playing) buttons.Scan(ui);
            var found = buttons.Found;
            for (int i = 0; i < found.Count; i++)
            {
                var b = found[i];
                if (b.Name == "Btn_Start" && IsHomeButton(b.Button))
                {
                    Tap(b.Pixel);
                    return true;
                }
            }
            for (int i = 0; i < FreePointShares.Length; i++)
            {
                var p = FreePoint(i);
                if (ScreenButtons.PressHandlerAt(ui, p) is Button { } start && start.SceneObject.Name == "Btn_Start")
                {
                    Tap(p);
                    return true;
                }
            }
        }
        finger.Release();
        return true;
    }

    /// <summary>Where a finger can go down on the game rather than on the UI, as shares of the window, lower middle first.</summary>
    private static readonly Vector2[] FreePointShares =
    [
        new(0.5f, 0.3f), new(0.5f, 0.45f), new(0.35f, 0.3f), new(0.65f, 0.3f), new(0.5f, 0.6f), new(0.5f, 0.15f),
    ];

    private static Vector2 FreePoint(int i) => FreePointShares[i] * new Vector2(Screen.Width, Screen.Height);

    private void Report()
    {
        if (!GameDataManager.IsLoaded) return;
        var data = GameDataManager.gameParam;
        if (lastCountLevel < 0) lastCountLevel = data.countLevel;
        if (data.countLevel > lastCountLevel)
        {
            LevelsPassed += data.countLevel - lastCountLevel;
            lastCountLevel = data.countLevel;
            Log.Info($"autoplay: level passed at {now:F1} s: now on level {data.curLevel}, {data.countKill} kills, {data.countLost} lost");
            if (LevelsPassed <= LevelPassSnapshots) levelPassPictureAt = now + 0.5;
        }
        if (now >= levelPassPictureAt)
        {
            levelPassPictureAt = double.PositiveInfinity;
            Snapshot?.Invoke($"level-pass-{LevelsPassed}");
        }
        if (WeaponManager.Instance is { IsDestroyed: false } weapons && weapons.CurWeaponType != lastWeapon)
        {
            if (weapons.CurWeaponType != WeaponType.Empty && lastWeapon != WeaponType.Empty)
            {
                Log.Info($"autoplay: weapon changed from {lastWeapon} to {weapons.CurWeaponType} on level {data.curLevel}");
            }
            if (weapons.CurWeaponType != WeaponType.Empty) lastWeapon = weapons.CurWeaponType;
        }
        if (now >= nextStatusAt)
        {
            nextStatusAt += 60.0;
            var state = view.HasState ? view.State.state.ToString() : "none";
            Log.Info($"autoplay: {now / 60.0:F0} min: {state}, level {data.curLevel}, {LevelsPassed} passed, {data.countKill} kills, {data.countLost} lost, {data.curGolden} gold");
        }
    }
}
