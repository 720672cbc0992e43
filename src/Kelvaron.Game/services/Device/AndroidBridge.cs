namespace Kelvaron.Game;

/// <summary>An Android activity whose public methods are called by name.</summary>
public interface IAndroidActivity
{
    void Call(string methodName, params object[] args);
}

/// <summary>
/// The running application's Android activity ("currentActivity" of the engine's player class). A desktop build
/// has none; an Android host sets <see cref="CurrentActivity"/>.
/// </summary>
public static class AndroidBridge
{
    public static Func<IAndroidActivity?> CurrentActivity { get; set; } = static () => null;
}
