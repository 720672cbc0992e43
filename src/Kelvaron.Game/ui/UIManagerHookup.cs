using System.Runtime.CompilerServices;

namespace Kelvaron.Game;

/// <summary>Connects the main scene's root to the panel manager as soon as the game's code is loaded.</summary>
internal static class UIManagerHookup
{
    // Nothing touches the panel code before the main scene's root asks for the home panel, so a static constructor
    // of ours would come too late; a module initializer runs before any code of the game, GameRoot's included.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Connect()
    {
        GameRootPanels.PushHomePanel = PushHomePanel;
        GameRootPanels.ClearAllPanel = ClearAllPanel;
    }

    internal static void PushHomePanel() => UIManager.Instance.pushPanel(UIPanelType.CoverPanel);

    // A scene that never opened a panel has no manager to clear, and need not make one.
    internal static void ClearAllPanel() => UIManager._instance?.ClearAllPanel();
}
