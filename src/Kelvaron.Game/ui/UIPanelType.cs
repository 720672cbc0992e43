namespace Kelvaron.Game;

/// <summary>The kinds of main panel the panel stack knows; the panel table gives each a template.</summary>
public enum UIPanelType
{
    CoverPanel = 0,
    GamePanel = 1,
    OverPanel = 2,
}
