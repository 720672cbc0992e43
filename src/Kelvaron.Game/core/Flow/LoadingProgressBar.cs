using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The loading scene's bar. The loader's progress only moves once the target's load has started, after the
/// loading delay, so the delay fills most of the bar and the target's progress the rest; the bar never goes back.
/// </summary>
public sealed class LoadingProgressBar : SceneScript
{
    public Image? Fill;

    /// <summary>Share of the bar that the delay fills.</summary>
    public float DelayShare = 0.8f;

    private SceneLoadOperation? earlierLoad;
    private float waited;
    private float shown;

    protected override void Start()
    {
        earlierLoad = Loader.loadingAsyncOperation;
        if (Fill is not null) Fill.FillAmount = 0f;
    }

    protected override void Update()
    {
        waited += Time.DeltaTime;
        float delay = Loader.LoadDelay.Seconds;
        float delayPart = delay > 0f ? Math.Clamp(waited / delay, 0f, 1f) : 1f;
        float loadPart = ReferenceEquals(Loader.loadingAsyncOperation, earlierLoad) ? 0f : Loader.GetLoadingProgress();
        float share = Math.Clamp(DelayShare, 0f, 1f);
        shown = Math.Max(shown, share * delayPart + (1f - share) * loadPart);
        if (Fill is not null) Fill.FillAmount = shown;
    }
}
