using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// A main panel on the stack of <see cref="UIManager"/>. The base only lets its canvas group stop or start
/// catching the pointer; panels that need more override the notifications.
/// </summary>
public class BasePanel : SceneScript
{
    /// <summary>The kind it was last pushed as.</summary>
    public UIPanelType type;

    /// <summary>The panel's canvas group; absent on a panel without one.</summary>
    public CanvasGroup? canvasG;

    /// <summary>Takes the canvas group of the panel's root unless the template names one; overrides call this first.</summary>
    protected override void Awake()
    {
        canvasG ??= GetComponent<CanvasGroup>();
    }

    public virtual void onEnter()
    {
    }

    public virtual void onPause() => SetBlocksRaycasts(false);

    public virtual void onResume() => SetBlocksRaycasts(true);

    public virtual void onExit() => SetBlocksRaycasts(false);

    /// <summary>Closes this panel when it is the current one; a panel further down the stack is left open.</summary>
    public virtual void ClosePanel()
    {
        var manager = UIManager.Instance;
        if (!ReferenceEquals(manager.getCurPanel(), this))
        {
            Log.Warning($"panels: '{Name}' asked to close but is not the current panel");
            return;
        }
        manager.popPanel();
    }

    private void SetBlocksRaycasts(bool blocks)
    {
        if (!canvasG.IsNullOrDestroyed()) canvasG.BlocksRaycasts = blocks;
    }
}
