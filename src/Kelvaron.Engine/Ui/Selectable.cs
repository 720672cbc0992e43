using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// Base of the controls: whether it responds, and the tint its target graphic takes when normal, under the
/// pointer, pressed or disabled. A canvas group above that is not interactable disables it too; it still
/// catches the pointer, so nothing below it receives the press.
/// </summary>
public abstract class Selectable : SceneScript, IPointerPressHandler, IPointerHoverHandler
{
    [NonSerialized] private Color currentTint = Color.White;
    [NonSerialized] private bool tintInitialised;

    public bool Interactable = true;

    /// <summary>The graphic that is tinted; null uses a graphic on the same object.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds for the tint to reach a new state's colour.</summary>
    public float FadeDuration = 0.1f;

    /// <summary>Whether the canvas groups on its object and above let it interact.</summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (Transform? t = owner?.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) return true;
            }
            return true;
        }
    }

    public bool IsInteractable => Interactable && GroupsAllowInteraction && IsActiveAndEnabled;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    internal Graphic? TintedGraphic => TargetGraphic ?? SceneObject.GetComponent<Graphic>();

    protected Color StateColor =>
        !IsInteractable ? DisabledColor :
        IsPointerDown && IsPointerInside ? PressedColor :
        IsPointerDown || IsPointerInside ? HighlightedColor : NormalColor;

    internal void UpdateTransition(float dt)
    {
        var target = StateColor;
        if (!tintInitialised || FadeDuration <= 0f)
        {
            currentTint = target;
            tintInitialised = true;
        }
        else
        {
            currentTint = Color.Lerp(currentTint, target, Math.Clamp(dt / FadeDuration, 0f, 1f));
        }
        if (TintedGraphic is { } g) g.TransitionTint = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData e) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnPointerClick(PointerEventData e)
    {
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    /// <summary>The press ends without a click (a drag took it over, or the control went away).</summary>
    internal void CancelPress() => IsPointerDown = false;

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
    }
}
