/*
 * Exercises ContentChecksums against small files written to a temporary folder together with their
 * sums file. Each test writes the files, loads the sums, runs or stops the background pass,
 * damages a file with Flip at a chosen moment, and then calls VerifyFile. Damage must surface from
 * VerifyFile whichever side of the pass it happened on, while undamaged files keep passing.
 */
using Mirelle.Engine.Bundles;

namespace Mirelle.Engine.Tests.Bundles;

/// <summary>Bundles hashed on a background thread at start: a read finds the hash ready, and a file that is damaged
/// (before or after the background pass saw it) is still refused where it is read, naming it.</summary>
public class ContentChecksumTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mirelle-sums-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Says when the theory damages a.ab relative to CheckInBackground; Never is the control case.
    /// </summary>
    public enum When { Never, BeforeTheBackgroundPass, AfterTheBackgroundPass }

    [Theory]
    [InlineData(When.Never, null)]
    [InlineData(When.BeforeTheBackgroundPass, "do not match")]
    [InlineData(When.AfterTheBackgroundPass, "do not match")]
    public async Task A_file_changed_at_any_time_is_refused_where_it_is_read(When changed, string? error)
    {
        var files = new[] { ("a.ab", Bytes(1, 70_000)), ("sub/b.ab", Bytes(2, 300)) };
        foreach (var (rel, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_dir, rel))!);
            File.WriteAllBytes(Path.Combine(_dir, rel), bytes);
        }
        // The sums come from the in-memory bytes before any Flip, so they describe the intact
        // files.
        File.WriteAllText(Path.Combine(_dir, ContentChecksums.FileName), ContentChecksums.Format(files));
        var target = Path.Combine(_dir, "a.ab");
        var sums = ContentChecksums.Load(_dir);
        sums.VerifyStart();
        if (changed == When.BeforeTheBackgroundPass) Flip(target);
        // Awaiting the pass also asserts that it does not throw when it meets the damaged file;
        // the error is left to VerifyFile. The timeout turns a hang into a failure.
        await sums.CheckInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        if (changed == When.AfterTheBackgroundPass) Flip(target);

        // The untouched file must pass in every case, so damage to one file does not condemn
        // another.
        sums.VerifyFile(Path.Combine(_dir, "sub/b.ab"));
        if (error == null) { sums.VerifyFile(target); return; }
        var e = Assert.Throws<InvalidDataException>(() => sums.VerifyFile(target));
        // The damage details are looked up from the thrown exception, and must carry the full path
        // of the file.
        var d = DamagedContentException.Find(e);
        Assert.NotNull(d);
        Assert.Equal(Path.GetFullPath(target), d!.FilePath);
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public async Task A_stopped_background_pass_leaves_reads_to_hash_for_themselves()
    {
        var files = Enumerable.Range(0, 40).Select(i => ($"f{i}.ab", Bytes(i, 20_000))).ToArray();
        foreach (var (rel, bytes) in files) File.WriteAllBytes(Path.Combine(_dir, rel), bytes);
        File.WriteAllText(Path.Combine(_dir, ContentChecksums.FileName), ContentChecksums.Format(files));
        var sums = ContentChecksums.Load(_dir);
        // Stopped before it is started, so the pass must still complete, and f39.ab is damaged
        // only afterwards. VerifyFile then has to tell good from bad itself.
        sums.StopBackground();
        await sums.CheckInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Flip(Path.Combine(_dir, "f39.ab"));
        sums.VerifyFile(Path.Combine(_dir, "f0.ab"));
        Assert.Throws<InvalidDataException>(() => sums.VerifyFile(Path.Combine(_dir, "f39.ab")));
    }

    /// <summary>
    /// The cast wraps at 256: with seed 1, i = 36 gives 253 and i = 37 gives 260, stored as 4.
    /// </summary>
    private static byte[] Bytes(int seed, int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + seed)).ToArray();

    /// <summary>Same size, one byte changed, a later write time (as an edit on disk would leave it).</summary>
    private static void Flip(string path)
    {
        var b = File.ReadAllBytes(path);
        // XOR with a non-zero value always changes the byte, and the length stays the same, so a
        // size comparison alone cannot notice it.
        b[b.Length / 2] ^= 0x5A;
        File.WriteAllBytes(path, b);
        // Moving the time ahead makes it differ even if the rewrite falls within the same
        // file-system clock tick as the first write.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
    }
}
