using Kelvaron.Engine.Tweening;

namespace Kelvaron.Engine.Tests.Tweening;

/// <summary>A runner stepped by fixed frames and a value to animate.</summary>
internal sealed class TweenFixture
{
    public readonly TweenRunner Runner = new(seed: 12345);
    public float Value;
    public readonly List<string> Events = new();

    public Tween FloatTo(float end, float duration) => Runner.To(() => Value, v => Value = v, end, duration);

    /// <summary>Runs whole frames of <paramref name="dt"/> for <paramref name="seconds"/>, game and real time alike.</summary>
    public void Run(float seconds, float dt = 0.1f)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / dt));
        for (int i = 0; i < frames; i++)
            Runner.Update(dt, dt);
    }

    public Action Note(string name) => () => Events.Add(name);
}
