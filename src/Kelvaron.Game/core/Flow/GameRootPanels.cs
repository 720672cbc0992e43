namespace Kelvaron.Game;

/// <summary>
/// What the main scene's root asks of the panel manager. The panel manager fills both when it is built:
/// <see cref="PushHomePanel"/> with <c>UIManager.pushPanel(UIPanelType.CoverPanel)</c> and
/// <see cref="ClearAllPanel"/> with <c>UIManager.ClearAllPanel()</c>. An empty one does nothing.
/// </summary>
public static class GameRootPanels
{
    public static Action? PushHomePanel { get; set; }

    public static Action? ClearAllPanel { get; set; }
}
