using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>A short message in a bubble near the bottom of the window: it fades in, stays, fades out and goes.</summary>
public sealed class ToastBubble : SceneScript
{
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.5f;

    /// <summary>The whole life of a toast, as long as a long Android toast.</summary>
    public const float LifeSeconds = 3.5f;

    private CanvasGroup? _group;
    private float _age;

    public string Message { get; private set; } = "";

    internal static ToastBubble Show(Transform parent, string message)
    {
        var root = new SceneObject("Toast", typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup));
        root.Transform.SetParent(parent, false);
        root.GetComponent<Canvas>()!.SortOrder = OverlayWidgets.OverlaySortOrder + 100;
        var toast = root.AddComponent<ToastBubble>();
        toast.Message = message;
        toast._group = root.GetComponent<CanvasGroup>();
        toast._group!.BlocksRaycasts = false;
        toast._group.Alpha = 0f;

        var bubble = OverlayWidgets.Panel(root, "Bubble", new Color(0.1f, 0.11f, 0.16f, 0.88f), new Vector2(0f, 200f), new Vector2(620f, 110f));
        var rt = bubble.SceneObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        bubble.CornerRadius = 55f;
        bubble.RaycastTarget = false;
        var text = OverlayWidgets.Label(bubble.SceneObject, "Message", message, 34, Vector2.Zero, Vector2.Zero, Color.White);
        OverlayWidgets.Stretch(text.SceneObject);
        return toast;
    }

    /// <summary>The bubble's opacity <paramref name="age"/> seconds after it appeared.</summary>
    public static float AlphaAt(float age)
    {
        if (age <= 0f) return 0f;
        if (age < FadeInSeconds) return age / FadeInSeconds;
        if (age < LifeSeconds - FadeOutSeconds) return 1f;
        return Math.Clamp((LifeSeconds - age) / FadeOutSeconds, 0f, 1f);
    }

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (_group is not null) _group.Alpha = AlphaAt(_age);
        if (_age >= LifeSeconds) SceneObject.Destroy(SceneObject);
    }
}
