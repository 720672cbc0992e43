using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Wheels;

/// <summary>The wheels reach the saved record, the tween runner, the delayed calls, the ads and the home panel, all process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WheelCollection
{
    public const string Name = "Spin wheels";
}

/// <summary>
/// The game's wheel and unlock templates under a UI root named "Canvas", in a content folder of their own with the
/// home panel and a bare skin offer. Ads are off, so every rewarded ad succeeds at once; sound is off.
/// </summary>
public abstract class WheelFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private static readonly string[] RealTemplates = ["ArmsTurntablePanel", "SkinTurntablePanel", "WeaponUnlockPanel", "CoverPanel"];

    private readonly Action<LogLevel, string> previousSink;
    private readonly string tempRoot;
    private readonly SavedDataScope data;
    private readonly bool previousAdsWorking;

    protected WheelFixture()
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        data = new SavedDataScope();
        GameDataManager.Instance.loadData();
        Data.isSound = false;
        previousAdsWorking = AdServerManager.Instance.IsWorking;
        AdServerManager.Instance.IsWorking = false;
        ResetShared();

        tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-wheels-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(tempRoot, "content");
        var real = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        Directory.CreateDirectory(Path.Combine(content, "Pref", "UI"));
        foreach (var name in RealTemplates)
            File.Copy(Path.Combine(real, "Pref", "UI", name + ".json"), Path.Combine(content, "Pref", "UI", name + ".json"));
        File.WriteAllText(Path.Combine(content, "Pref", "UI", "SkinTestPanel.json"),
            """{ "name": "SkinTestPanel", "rectTransform": {}, "components": [{ "type": "SkinTestPanel" }] }""");
        Directory.CreateSymbolicLink(Path.Combine(content, "Fonts"), Path.Combine(real, "Fonts"));

        Runtime = SceneRuntime.StartNew(content);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    protected SceneRuntime Runtime { get; }

    protected SceneObject Canvas { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected static _gameData Data => GameDataManager.gameParam;

    /// <summary>Locked skins as the skin manager would count them.</summary>
    protected static int LockedSkins
    {
        set => GameManager.Links.RolerLockedSkinCount = () => value;
    }

    protected T Open<T>(string name) where T : class
    {
        var overlay = OverlayPanel.Open("Pref/UI/" + name, Canvas.Transform) ?? throw new InvalidOperationException("no template " + name);
        return overlay.GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);
    }

    protected void Frame()
    {
        Runtime.Tick(Dt);
        Tweens.Default.Update(Dt, Dt);
    }

    protected void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    /// <summary>Frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    protected void RunUntil(Func<bool> done, float limit = 20f)
    {
        for (float t = 0f; !done(); t += Dt)
        {
            Assert.True(t < limit, $"still waiting after {limit} s");
            Frame();
        }
    }

    /// <summary>Lets the wheel's own stop draw happen, then puts <paramref name="v"/> in its place and lets the spin finish.</summary>
    protected void SpinTo(TurntableSpin wheel, float v)
    {
        RunUntil(() => wheel.CurState == TurntableSpin.State.Prepared);
        wheel.EndAngle = v;
        RunUntil(() => wheel.CurState == TurntableSpin.State.None);
    }

    /// <summary>The sector under the pointer, read from where the wheel rests.</summary>
    protected static int SectorShown(TurntableSpin wheel) => TurntableSpinAngles.SectorAt(wheel.node!.LocalEulerAngles.Z);

    protected static bool Interactable(Transform? button) => button!.GetComponent<CanvasGroup>()!.Interactable;

    private static void ResetShared()
    {
        Tweens.Default.KillAll();
        MUtils.Instance.KillAllDoBeforeTime();
        CoverPanel.Instance = null;
        ArmsTurntablePanel.get = null;
        WeaponUnlockPanel.TargetWeaponIndex = 0;
        GameManager.Links.RolerLockedSkinCount = null;
        HomePanelHooks.CurrentLevelPoint = null;
        HomePanelHooks.AchievementsClaimable = null;
        Ecs_GameHandler.ReadHomePanel = null;
        AdGameHooks.ShowContinueCover = null;
    }

    public void Dispose()
    {
        Runtime.Quit();
        ResetShared();
        AdServerManager.Instance.IsWorking = previousAdsWorking;
        data.Dispose();
        Log.Sink = previousSink;
        try
        {
            new FileInfo(Path.Combine(tempRoot, "content", "Fonts")).Delete();
            Directory.Delete(tempRoot, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
