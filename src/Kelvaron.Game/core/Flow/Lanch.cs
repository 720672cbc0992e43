using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The launch scene's script: starts the services and the saved data once per run, then asks for the main scene.</summary>
public sealed class Lanch : SceneScript
{
    protected override void Start()
    {
        LaunchServices.Run();
        GameDataManager.Instance.loadData();
        var data = GameDataManager.gameParam;
        data.gamePlayNum += 1;
        data.isFreeSkinTurntable = true;
        GameDataManager.Instance.writeData();
    }

    public void GameStart() => Loader.Load(Loader.Scene.Main, false);
}
