using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// The outside services' start-up, run once by the launch scene before the saved data loads, in this order.
/// Each service fills its slot when it is built: analytics with <c>MFireBase.Instance.Init()</c>, the ad dispatch
/// with <c>AdServerManager.Instance.init()</c>, the back key by getting <c>ExitController.Instance</c> and setting
/// it to instanced. An empty slot is skipped.
/// </summary>
public static class LaunchServices
{
    public static Action? Analytics { get; set; }

    public static Action? Ads { get; set; }

    public static Action? BackKey { get; set; }

    /// <summary>Runs the filled slots. A service that fails is logged and the launch goes on without it.</summary>
    internal static void Run()
    {
        Start("analytics", Analytics);
        Start("ads", Ads);
        Start("back key", BackKey);
    }

    private static void Start(string service, Action? start)
    {
        if (start is null) return;
        try
        {
            start();
        }
        catch (Exception e)
        {
            Log.Error($"launch: {service} failed to start: {e}");
        }
    }
}
