using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The main scene's root script: opens the home panel at its first frame and closes every panel when the scene goes.</summary>
public sealed class GameRoot : SceneScript
{
    protected override void Start() => GameRootPanels.PushHomePanel?.Invoke();

    protected override void OnDestroy() => GameRootPanels.ClearAllPanel?.Invoke();
}
