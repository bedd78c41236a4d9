namespace Mirelle.Engine.Storage;

/// <summary>One running game per data folder: two would each write their own progress over the other's. The lock is
/// a file held open exclusively for the run; the system lets go of it when the process ends in any way, so a crash
/// never leaves the folder locked.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream _file;

    InstanceLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock. Null with <paramref name="heldElsewhere"/> true when another run holds it;
    /// null with false when the lock file cannot be made (a folder the game may not write: the run goes on and the
    /// saves report their own failures).</summary>
    public static InstanceLock? TryAcquire(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
            }
            catch (IOException) { }   // a full disk: the lock still holds without the process number
            return new InstanceLock(fs);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException)
        {
            // The file is there and someone else has it open exclusively.
            heldElsewhere = File.Exists(path);
            return null;
        }
    }

    public void Dispose()
    {
        try { _file.Dispose(); }
        catch (IOException) { }
    }
}
