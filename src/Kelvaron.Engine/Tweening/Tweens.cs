namespace Kelvaron.Engine.Tweening;

/// <summary>The runner the game plays its tweens on; the frame loop updates it. Tests make runners of their own.</summary>
public static class Tweens
{
    public static TweenRunner Default { get; } = new();
}
