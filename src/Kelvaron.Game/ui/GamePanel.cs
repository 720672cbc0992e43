namespace Kelvaron.Game;

/// <summary>The second main panel kind. Nothing opens it; when it is pushed it only takes part in the stack.</summary>
public sealed class GamePanel : BasePanel
{
    public static GamePanel? Instance;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void onExit()
    {
        onPause();
        if (Instance == this) Instance = null;
        SceneObject.SetActive(false);
    }
}
