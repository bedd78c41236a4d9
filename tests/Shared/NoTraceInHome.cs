using System.Runtime.CompilerServices;

namespace Mirelle.Tests;

/// <summary>Nothing a test does lands in the user's home: before any test runs, the data and Pictures folders the
/// game would choose point into one temporary folder of this test process (and so do those of every game process a
/// test starts, which inherit the variables). Tests still pass their own folders; this catches the ones that forget.</summary>
static class NoTraceInHome
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "mirelle-testrun-" + Environment.ProcessId);

#pragma warning disable CA2255 // a test assembly's own start, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Redirect()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, "data"));
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(Root, "Pictures"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
