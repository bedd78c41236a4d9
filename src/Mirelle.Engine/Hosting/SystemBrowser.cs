using System.Diagnostics;

namespace Mirelle.Engine;

/// <summary>Opens an address with the desktop's own handler (the browser, the mail client).</summary>
public static class SystemBrowser
{
    /// <summary>Starts the handler for a web (http, https) or mail address; false when it cannot be started, when it
    /// reports at once that it has nothing to open the address with, or for any other kind of address (a file, a
    /// script, another program's scheme), which is refused with a line whatever a settings file or a server said.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u) || !(u.Scheme is "http" or "https" && u.Host.Length > 0 || u.Scheme == "mailto"))
        {
            Log.Warning($"address not opened: \"{(url is { Length: > 60 } ? url[..60] + "…" : url)}\" is not an http, https or mailto address");
            return false;
        }
        try
        {
            // The address is one argument, never read by a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(u.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p == null) return false;
            // xdg-open and open hand the address on and end; a quick non-zero end means no browser took it.
            // Explorer ends with 1 even when it opened the page, so its code says nothing.
            if (!OperatingSystem.IsWindows() && p.WaitForExit(500) && p.ExitCode != 0) return false;
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
