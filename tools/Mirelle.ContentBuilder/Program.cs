/*
 * Turns the command line into one run of the tool and its exit code. A recognised leading word or
 * option hands control to a separate tool and returns at once. Otherwise the options are read into
 * paths, Pipeline.Build runs on them, and the warnings and errors gathered in its context are
 * printed. A content build exits with 0 on success, 1 when errors were recorded and 2 for unusable
 * arguments.
 */
namespace Mirelle.ContentBuilder;

public static class Program
{
    const string Usage = "usage: Mirelle.ContentBuilder --content <dir> --out <dir> [--cache <dir>]\n" +
                         "       Mirelle.ContentBuilder --table-code <file>   (the game's table classes)\n" +
                         "       Mirelle.ContentBuilder sound-report [<content dir>] [<cache dir>]\n" +
                         "       Mirelle.ContentBuilder icons <svg> <out dir>";

    public static int Main(string[] args)
    {
        // Extra arguments are optional here; a null cache folder makes SoundReport use one under
        // the temp directory.
        if (args is ["sound-report", ..])
            return Sound.SoundReport.Run(args.Length > 1 ? args[1] : "content", args.Length > 2 ? args[2] : null);
        // Matches exactly three arguments; "icons a.svg" alone falls through to the option loop
        // and exits with 2 as an unknown argument.
        if (args is ["icons", var svgFile, var iconDir])
        {
            Icons.AppIcons.Write(svgFile, iconDir);
            Console.WriteLine($"icons: {string.Join(", ", Icons.AppIcons.FileNames())} written to {iconDir}");
            return 0;
        }
        if (args is ["--table-code", var codeFile]) return Tables.TableCode.Write(codeFile);
        if (args.Length > 0 && args[0] == "--preview-skeleton") return Skeletons.SkeletonPreview.Run(args);
        string? content = null, output = null, cache = null;
        bool msbuild = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the shared i onto the value, so the loop's own i++ then steps past it:
            // "--content" at 0 takes index 1 and parsing resumes at 2. With nothing left it
            // returns null, which the check after the loop rejects for content and output.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--content": content = Next(); break;
                case "--out": output = Next(); break;
                case "--cache": cache = Next(); break;
                // Errors in MSBuild's canonical form, so a build shows each as an error of its file.
                case "--msbuild": msbuild = true; break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"unknown argument \"{args[i]}\"\n{Usage}"); return 2;
            }
        }
        if (content == null || output == null) { Console.Error.WriteLine(Usage); return 2; }
        content = Path.GetFullPath(content);
        output = Path.GetFullPath(output);
        cache = Path.GetFullPath(cache ?? Path.Combine(output, ".content-cache"));

        var sw = System.Diagnostics.Stopwatch.StartNew();
        var result = Pipeline.Build(content, output, cache);
        // Warnings leave the exit code unchanged.
        foreach (var w in result.Context.Warnings)
            Console.WriteLine($"warning: {w}");
        foreach (var e in result.Context.Errors)
            Console.Error.WriteLine(msbuild ? $"{e.File} : error MRLC01: {e.Message}" : e.ToString());
        if (result.Context.Errors.Count > 0)
        {
            Console.Error.WriteLine($"content build failed: {result.Context.Errors.Count} error(s)");
            return 1;
        }
        Console.WriteLine($"content: {result.Context.Assets.Count} assets in {result.BundleCount} bundles, " +
                          $"{result.Context.BuiltIns.Count} built-in resources, {result.FilesWritten} file(s) written, {sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
