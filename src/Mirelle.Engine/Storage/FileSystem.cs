namespace Mirelle.Engine.Storage;

/// <summary>The few file operations the save files need. Tests swap in one that fails part-way.</summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Writes the file and flushes it to the disk before returning.</summary>
    void WriteDurable(string path, byte[] bytes);
    /// <summary>The same from a span (the saves of a running game write from a reused buffer).</summary>
    void WriteDurable(string path, ReadOnlySpan<byte> bytes) => WriteDurable(path, bytes.ToArray());
    /// <summary>Reads the whole file into <paramref name="buffer"/>, replacing it with a larger one when it is too
    /// small; returns the file's length.</summary>
    int ReadInto(string path, ref byte[] buffer)
    {
        var bytes = ReadAllBytes(path);
        if (buffer.Length < bytes.Length) buffer = new byte[bytes.Length];
        bytes.CopyTo(buffer, 0);
        return bytes.Length;
    }
    /// <summary>Renames, replacing the target when it exists (atomic on one volume).</summary>
    void Move(string from, string to);
    void Delete(string path);
    void CreateDirectory(string path);
    /// <summary>A folder stands where the file should be.</summary>
    bool IsFolder(string path) => Directory.Exists(path);
}

public sealed class DiskFileSystem : ISaveFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    // A folder where the file should be counts as there (and unreadable), so it is moved aside, not ignored.
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurable(string path, byte[] bytes) => WriteDurable(path, bytes.AsSpan());

    // Handles and spans rather than streams: no stream objects or buffers per save.
    public void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        RandomAccess.FlushToDisk(handle);
    }

    public int ReadInto(string path, ref byte[] buffer)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength) throw new IOException($"{path} is too large to be a save file");
        if (buffer.Length < length) buffer = new byte[Math.Min(Array.MaxLength, Math.Max(length, 2L * buffer.Length))];
        int read = 0;
        while (read < length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(read, (int)length - read), read);
            if (n == 0) break;   // shorter than it said: what is there is the file
            read += n;
        }
        return read;
    }

    public void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }
}
