using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Skins;

/// <summary>The skin manager, the saved record, the delayed calls and the director's links are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SkinCollection
{
    public const string Name = "Skins";
}

/// <summary>
/// A scene runtime over the game's content with a skin manager whose hero material is the fixture's own, a UI root
/// named "Canvas", a saved record with sound off, and ads and random draws the test decides.
/// </summary>
public abstract class SkinFixture : IDisposable
{
    public const float Dt = 1f / 50f;

    private readonly Action<LogLevel, string> previousSink;
    private readonly SavedDataScope data;

    protected SkinFixture()
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        data = new SavedDataScope();
        GameDataManager.Instance.loadData();
        Data.isSound = false;
        ResetShared();
        SkinServices.RewardedAd = done => AdRequests.Add(done);
        SkinServices.MustInterstitial = Interstitials.Add;
        SkinServices.RandomRange = (min, max) =>
        {
            Draws.Add((min, max));
            return NextDraw?.Invoke(min, max) ?? min;
        };

        var content = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        Runtime = SceneRuntime.StartNew(content);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Manager = new SceneObject("RolerManager").AddComponent<RolerManager>();
        Manager.roleMaterial = HeroMaterial;
    }

    protected SceneRuntime Runtime { get; }

    protected SceneObject Canvas { get; }

    protected RolerManager Manager { get; }

    protected Material HeroMaterial { get; } = new("Hero_Skin_Fixture", ShaderKind.LitTextured);

    /// <summary>Rewarded ads asked for and not answered yet; a test answers them.</summary>
    protected List<AdServerManager.CustomFunction_Rewarded> AdRequests { get; } = [];

    protected List<string> Interstitials { get; } = [];

    /// <summary>The [min, max) ranges drawn from, in order.</summary>
    protected List<(int Min, int Max)> Draws { get; } = [];

    /// <summary>What a draw returns; the lower bound when unset.</summary>
    protected Func<int, int, int>? NextDraw { get; set; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Errors
    {
        get
        {
            lock (Logged) return [.. Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
        }
    }

    protected static _gameData Data => GameDataManager.gameParam;

    /// <summary>The skin number the hero's material wears now, or null when it shows no skin texture.</summary>
    protected int? WornSkin
    {
        get
        {
            var texture = HeroMaterial.GetTexture(RolerManager.AlbedoProperty);
            int index = Array.IndexOf(Manager.skinTexture2Ds, texture);
            return texture is null || index < 0 ? null : index;
        }
    }

    /// <summary>The overlay at <paramref name="path"/> under the UI root, as an opener makes it; its first frame has not run.</summary>
    protected T Open<T>(string path) where T : class
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"no template '{path}'");
        return SceneObject.Instantiate(template, Canvas.Transform).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");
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

    /// <summary>Flags with exactly the given skins unlocked, over the whole catalogue.</summary>
    protected static string Unlocked(params int[] skins) =>
        new([.. Enumerable.Range(0, RolerManager.Catalogue.Count).Select(i => skins.Contains(i) ? '1' : '0')]);

    private static void ResetShared()
    {
        Tweens.Default.KillAll();
        MUtils.Instance.KillAllDoBeforeTime();
        CoverPanel.Instance = null;
        SkinServices.Reset();
        GameManager.Links.Clear();
    }

    public void Dispose()
    {
        Runtime.Quit();
        ResetShared();
        data.Dispose();
        Log.Sink = previousSink;
        GC.SuppressFinalize(this);
    }
}
