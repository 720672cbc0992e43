namespace Kelvaron.Engine.Platform;

/// <summary>The device's wall clock.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock()
    {
    }

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The clock the game reads; tests replace <see cref="Source"/>.</summary>
public static class DeviceClock
{
    private static IClock s_source = SystemClock.Instance;

    public static IClock Source
    {
        get => s_source;
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime Now => s_source.Now;
}
