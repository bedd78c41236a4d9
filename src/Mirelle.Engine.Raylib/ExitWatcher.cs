using System.Runtime.InteropServices;

namespace Mirelle.Engine.Raylib;

/// <summary>Every way out of the window runs the same quit as a window close (focus loss, so progress is saved, then
/// the loop ends with exit code 0): termination signals (TERM, INT, HUP: a logout, a shutdown, Ctrl+C) and a lost
/// connection to the display. A second signal while the first is being handled ends the process at once.</summary>
public static class ExitWatcher
{
    static readonly List<PosixSignalRegistration> s_signals = new();
    static RaylibHost? s_host;
    static int s_received;
    // Held so the collector keeps the callback the X library calls.
    static IoErrorHandler? s_ioHandler;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetIoErrorHandler(IntPtr handler);

    /// <summary>Watches for the host's run (call once the window is open).</summary>
    public static void Install(RaylibHost host)
    {
        s_host = host;
        s_received = 0;
        // On Windows these stand for a shutdown, Ctrl+C and a closed console.
        if (s_signals.Count == 0)
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
                try { s_signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
                catch (PlatformNotSupportedException) { }
        if (OperatingSystem.IsLinux()) WatchDisplay();
    }

    static void OnSignal(PosixSignalContext context)
    {
        var host = s_host;
        if (host == null || Interlocked.Increment(ref s_received) > 1) return;   // not cancelled: the default ends the process
        context.Cancel = true;
        host.QuitFromSignal(context.Signal.ToString());
    }

    // The X library ends the process when the display goes away (the X server stopped, a remote session dropped);
    // its handler is the last moment to save. It runs on the main thread, inside the window library's call.
    static void WatchDisplay()
    {
        if (s_ioHandler != null || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var set)) return;
        s_ioHandler = OnDisplayLost;
        Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(s_ioHandler));
    }

    static int OnDisplayLost(IntPtr display)
    {
        try
        {
            Log.Info("window: the display was lost; saving and quitting");
            s_host?.Quit();
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Mirelle: quitting after the display was lost: {e.Message}");
        }
        // Returning would let the X library end the process with a failure code; the quit was an ordinary one.
        Exit(0);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void Exit(int status);
}
