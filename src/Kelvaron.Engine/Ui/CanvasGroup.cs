using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// Fades, locks or lets the pointer through a whole subtree. Alpha multiplies down the tree; interactable and
/// blocks-raycasts are anded down the tree; <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;

    /// <summary>False makes every button, slider and scroll view below unresponsive (they still catch the pointer).</summary>
    public bool Interactable = true;

    /// <summary>False lets the pointer pass through everything below to whatever lies under it.</summary>
    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;
}

/// <summary>Hides the parts of its descendants that fall outside its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour
{
}
