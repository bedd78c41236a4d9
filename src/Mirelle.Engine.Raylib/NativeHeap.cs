using System.Runtime.InteropServices;

namespace Mirelle.Engine.Raylib;

/// <summary>The C heap under the window library and the GL driver. glibc gives every thread that allocates its own
/// arena (up to eight per core), and the software rasteriser starts a thread per core: on a 15-core machine that was
/// 50-odd arenas and 35 MiB of resident memory nobody uses. Two arenas serve a game that draws on one thread.
/// Capping works from any point in the process; it only has to come before the driver's threads start.</summary>
internal static partial class NativeHeap
{
    private const int M_ARENA_MAX = -8;
    private const int M_MMAP_THRESHOLD = -3;
    public const int Arenas = 2;

    /// <summary>Blocks at least this large get pages of their own, handed back when freed. glibc otherwise raises
    /// the line to the largest block freed so far (up to 32 MiB), and every later texture and sound buffer under it
    /// lands in the heap, where freed pages mostly stay: 20-30 MiB of a screen's uploads were kept that way.</summary>
    public const int OwnPagesFrom = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Caps glibc's arenas and fixes its own-pages line, each unless the environment already chose
    /// (MALLOC_ARENA_MAX, MALLOC_MMAP_THRESHOLD_). Nothing elsewhere.</summary>
    public static void CapArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) Mallopt(M_ARENA_MAX, Arenas);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) Mallopt(M_MMAP_THRESHOLD, OwnPagesFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }   // not glibc (musl has one heap)
    }

    /// <summary>Gives freed C-heap pages back to the system (after a burst of texture uploads).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
