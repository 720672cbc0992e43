using System.Runtime.CompilerServices;

namespace Kelvaron.Game;

/// <summary>Puts the services' start-up into the launch slots when the game's code is loaded.</summary>
internal static class ServicesLaunch
{
#pragma warning disable CA2255 // The launch slots must be filled before the launch scene runs, whoever hosts the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        LaunchServices.Analytics ??= static () => MFireBase.Instance.Init();
        LaunchServices.Ads ??= static () => AdServerManager.Instance.init();
        LaunchServices.BackKey ??= static () => ExitController.Instance.init();
    }
}
