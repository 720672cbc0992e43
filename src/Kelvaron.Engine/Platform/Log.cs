namespace Kelvaron.Engine.Platform;

/// <summary>The platform's log: plain text lines at information, warning and error level, never to files.</summary>
public static class Log
{
    private static readonly object Gate = new();

    private static readonly AsyncLocal<Action<LogLevel, string>?> s_flowSink = new();

    /// <summary>Where lines go when no flow of execution has a sink of its own: the console, unless replaced.</summary>
    public static Action<LogLevel, string> GlobalSink { get; set; } = WriteToConsole;

    /// <summary>
    /// Where this flow of execution's lines go. Setting it affects only the current flow and what it starts,
    /// so tests that capture lines in parallel do not see each other's.
    /// </summary>
    public static Action<LogLevel, string> Sink
    {
        get => s_flowSink.Value ?? GlobalSink;
        set => s_flowSink.Value = value;
    }

    public static void Info(string message) => Sink(LogLevel.Info, message);

    public static void Warning(string message) => Sink(LogLevel.Warning, message);

    public static void Error(string message) => Sink(LogLevel.Error, message);

    public static void WriteToConsole(LogLevel level, string message)
    {
        lock (Gate)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(level switch
            {
                LogLevel.Info => "info: ",
                LogLevel.Warning => "warning: ",
                _ => "error: ",
            } + message);
        }
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
