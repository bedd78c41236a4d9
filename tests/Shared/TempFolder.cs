namespace Mirelle.Tests;

/// <summary>A fresh folder under the system's temp folder, deleted with the fixture unless <see cref="Keep"/> is set
/// (a test that restarts the game on the same data).</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; }

    /// <summary>Leave the folder on disk when disposed.</summary>
    public bool Keep { get; set; }

    /// <param name="create">Make the folder now (false: only its name is reserved; the test makes it).</param>
    public TempFolder(string tag = "test", bool create = true)
        : this(create, System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mirelle-" + tag + "-" + Guid.NewGuid().ToString("N"))) { }

    private TempFolder(bool create, string path)
    {
        Path = path;
        if (create) Directory.CreateDirectory(Path);
    }

    /// <summary>Takes charge of a folder made earlier (by another fixture that kept it): made if absent, deleted with
    /// this one.</summary>
    public static TempFolder Existing(string path) => new(true, path);

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static implicit operator string(TempFolder f) => f.Path;

    public void Dispose()
    {
        if (Keep) return;
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
