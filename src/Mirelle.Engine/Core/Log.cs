namespace Mirelle.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Hosts add sinks; tests can capture lines.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Sink;

    /// <summary>When true (the default) lines also go to the console.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e)
    {
        // Damaged content is not a bug to trace: it is reported once, by whoever shows it to the player.
        if (Bundles.DamagedContentException.Find(e) is { } d && DamagedContent != null) { DamagedContent(d); return; }
        Write(LogLevel.Error, e.ToString());
    }

    /// <summary>Raised instead of an error line when a caught exception is (or wraps) damaged content.</summary>
    public static event Action<Bundles.DamagedContentException>? DamagedContent;

    public static void Write(LogLevel level, string text)
    {
        if (ToConsole)
        {
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
        Sink?.Invoke(level, text);
    }
}
