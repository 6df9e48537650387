/*
 * Routes each message from the level helpers through Write to the Written listeners and the
 * replaceable Sink, which by default prints to the console. All state is static, so the whole
 * process shares it.
 */
namespace DailyDoodle.Runtime;

/// <summary>
/// Declared from least to most severe, because Write and DefaultSink compare the values.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The runtime log. Hosts choose the sink; tests capture entries.</summary>
public static class Log
{
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Receives every entry at or above <see cref="MinimumLevel"/>.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static event Action<LogLevel, string>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Raised before the level check, so at the default minimum of Info a Debug message reaches
        // listeners but not the Sink.
        Written?.Invoke(level, message);
        if (level < MinimumLevel) return;
        Sink(level, message);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}
