using System.Reflection;

namespace Mirelle.ContentBuilder;

public sealed record BuildResult(BuildContext Context, int BundleCount, int FilesWritten);

/// <summary>Runs every content step by Order, then writes bundles and built-ins when no step reported an error.</summary>
public static class Pipeline
{
    public static IReadOnlyList<IContentStep> DiscoverSteps() =>
        typeof(Pipeline).Assembly.GetTypes()
            .Where(t => typeof(IContentStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                        && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentStep)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order).ThenBy(s => s.GetType().FullName, StringComparer.Ordinal)
            .ToList();

    public static BuildResult Build(string contentRoot, string outputRoot, string cacheDir, IEnumerable<IContentStep>? steps = null)
    {
        var ctx = new BuildContext(contentRoot, outputRoot, cacheDir);
        Directory.CreateDirectory(cacheDir);
        // Several projects build content at once in a parallel solution build; one at a time per cache,
        // and the later ones find the rasterised art already cached.
        using var gate = CacheLock.Take(cacheDir);
        if (!Directory.Exists(contentRoot)) ctx.Warn(contentRoot, "content folder does not exist; writing empty bundles");
        else
            foreach (var step in steps ?? DiscoverSteps())
            {
                try { step.Run(ctx); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    ctx.Error(step.Name, $"step failed: {e.Message}");
                }
            }
        if (ctx.Errors.Count > 0) return new BuildResult(ctx, 0, 0);
        try
        {
            var (bundles, written) = BundleWriter.Write(ctx);
            return new BuildResult(ctx, bundles, written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ctx.Error(outputRoot, e.Message);
            return new BuildResult(ctx, 0, 0);
        }
    }
}

/// <summary>An exclusive lock file in the cache folder, waited for with a timeout.</summary>
sealed class CacheLock : IDisposable
{
    readonly FileStream _fs;
    CacheLock(FileStream fs) { _fs = fs; }

    public static CacheLock Take(string dir)
    {
        var path = Path.Combine(dir, ".lock");
        var until = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try { return new CacheLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(100); }
        }
    }

    public void Dispose() => _fs.Dispose();
}
