using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The fades, moves and scalings of the home panel on the game's tween runner. Each tween is tagged with the object
/// it animates, so <see cref="Kill"/> stops everything running on that object.
/// </summary>
internal static class HomeTweens
{
    public static TweenRunner Runner => Tweens.Default;

    public static Tween Fade(CanvasGroup group, float alpha, float seconds) =>
        Runner.To(() => group.Alpha, v => group.Alpha = v, alpha, seconds).SetId(group);

    public static Tween Fade(Image image, float alpha, float seconds) =>
        Runner.To(() => image.Color.A, v => image.Color = image.Color.WithAlpha(v), alpha, seconds).SetId(image);

    public static Tween Scale(Transform target, float scale, float seconds) =>
        Runner.To(() => target.LocalScale, v => target.LocalScale = v, new Vector3(scale), seconds).SetId(target);

    public static Tween PunchScale(Transform target, float amount, float seconds, int vibrato, float elasticity) =>
        Runner.Punch(() => target.LocalScale, v => target.LocalScale = v, new Vector3(amount), seconds, vibrato, elasticity).SetId(target);

    public static Tween ShakeRotation(Transform target, float seconds, float strength, int vibrato, float randomness) =>
        Runner.Shake(() => target.LocalEulerAngles, v => target.LocalEulerAngles = v, seconds, new Vector3(strength), vibrato, randomness, fadeOut: true)
            .SetId(target);

    public static Tween ShakeScale(Transform target, float seconds, float strength, int vibrato, float randomness) =>
        Runner.Shake(() => target.LocalScale, v => target.LocalScale = v, seconds, new Vector3(strength), vibrato, randomness, fadeOut: true)
            .SetId(target);

    public static Tween AnchorY(RectTransform target, float y, float seconds) =>
        Runner.To(() => target.AnchoredPosition.Y, v => target.AnchoredPosition = target.AnchoredPosition with { Y = v }, y, seconds)
            .SetId(target);

    /// <summary>Stops every tween running on <paramref name="target"/>, completing each first when asked.</summary>
    public static void Kill(object? target, bool complete = false)
    {
        if (target is not null) Runner.KillById(target, complete);
    }

    /// <summary>Stops every delayed call of <paramref name="tag"/>, not only the oldest one.</summary>
    public static void KillDelayed(string tag)
    {
        var utils = MUtils.Instance;
        while (utils.TweenerList.Exists(e => e.tag == tag)) utils.KillDoBeforeTime(tag);
    }
}
