using Mirelle.Engine.Storage;

namespace Mirelle.Desktop;

/// <summary>The data folder is checked before the window opens: it must exist or be made, and no other run of the
/// game may be using it. Each failure is one line for the player and exit code 1.</summary>
public static class DataFolder
{
    /// <summary>The held lock (null when the folder cannot hold one), or the message that ends the start.</summary>
    public static InstanceLock? Prepare(string folder, out string? failure)
    {
        failure = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = $"cannot use the data folder {folder}: {e.Message}";
            return null;
        }
        var held = InstanceLock.TryAcquire(folder, out var elsewhere);
        if (elsewhere)
            failure = $"another Mirelle is already running with the data folder {folder}; close it first (or start this one with --data-dir and another folder)";
        return held;
    }
}
