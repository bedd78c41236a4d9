using Mirelle.Engine;

namespace Mirelle.Tests;

/// <summary>The warning and error lines logged while an action runs.</summary>
public static class LogCapture
{
    public static List<string> Warnings(Action action)
    {
        var lines = new List<string>();
        void Sink(LogLevel l, string t) { if (l >= LogLevel.Warning) lock (lines) lines.Add(t); }
        Log.Sink += Sink;
        try { action(); }
        finally { Log.Sink -= Sink; }
        return lines;
    }
}
