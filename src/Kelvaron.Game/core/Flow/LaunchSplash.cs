using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>The launch scene's splash: fades its group in and, when it has run its course, starts the game.</summary>
public sealed class LaunchSplash : SceneScript
{
    public Lanch? Launch;

    /// <summary>Real seconds from the splash's first frame to the start of the game.</summary>
    public float Seconds = 1f;

    public CanvasGroup? Fade;

    public float FadeSeconds = 0.35f;

    private float elapsed;
    private bool done;

    protected override void Start()
    {
        if (Fade is not null) Fade.Alpha = FadeSeconds > 0f ? 0f : 1f;
    }

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.UnscaledDeltaTime;
        if (Fade is not null && FadeSeconds > 0f) Fade.Alpha = Math.Clamp(elapsed / FadeSeconds, 0f, 1f);
        if (elapsed < Seconds) return;
        done = true;
        (Launch ?? GetComponent<Lanch>())?.GameStart();
    }
}
