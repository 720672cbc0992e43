using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>Carries the loader's timed step in the loading scene; it goes with that scene.</summary>
public sealed class LoadingHost : SceneScript
{
}
