using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Fixtures;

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
public abstract class WheelFixture : PanelFixture
{
    public const float Dt = 1f / 60f;

    private static readonly string[] RealTemplates = ["ArmsTurntablePanel", "SkinTurntablePanel", "WeaponUnlockPanel", "CoverPanel"];

    private readonly bool previousAdsWorking;

    protected WheelFixture()
        : base(
            "wheels",
            Dt,
            RealTemplates.Select(t => $"Pref/UI/{t}.json"),
            [("Pref/UI/SkinTestPanel.json", """{ "name": "SkinTestPanel", "rectTransform": {}, "components": [{ "type": "SkinTestPanel" }] }""")],
            ResetShared)
    {
        previousAdsWorking = AdServerManager.Instance.IsWorking;
        AdServerManager.Instance.IsWorking = false;
    }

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

    protected override void Release() => AdServerManager.Instance.IsWorking = previousAdsWorking;

    private static void ResetShared()
    {
        ArmsTurntablePanel.get = null;
        WeaponUnlockPanel.TargetWeaponIndex = 0;
        GameManager.Links.RolerLockedSkinCount = null;
        HomePanelHooks.CurrentLevelPoint = null;
        HomePanelHooks.AchievementsClaimable = null;
        Ecs_GameHandler.ReadHomePanel = null;
        AdGameHooks.ShowContinueCover = null;
    }
}
