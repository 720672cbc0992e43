using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The loading scene's script: at its first frame it resumes the loader.</summary>
public sealed class LoaderCallback : SceneScript
{
    private bool isFirstUpdate = true;

    protected override void Update()
    {
        if (!isFirstUpdate) return;
        isFirstUpdate = false;
        Loader.LoaderCallback();
    }
}
