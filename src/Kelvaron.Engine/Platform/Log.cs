namespace Kelvaron.Engine.Platform;

/// <summary>The platform's log: plain text lines at information, warning and error level, never to files.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Where lines go; tests swap it to capture them.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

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
