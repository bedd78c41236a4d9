namespace Mirelle.Engine.Storage;

/// <summary>The few file operations the save files need. Tests swap in one that fails part-way.</summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Writes the file and flushes it to the disk before returning.</summary>
    void WriteDurable(string path, byte[] bytes);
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

    public void WriteDurable(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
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

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
