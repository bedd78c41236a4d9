using System.Diagnostics;

namespace Mirelle.Engine;

/// <summary>Opens an address with the desktop's own handler (the browser, the mail client).</summary>
public static class SystemBrowser
{
    public static bool Open(string url)
    {
        try
        {
            // The address is one argument, never read by a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
