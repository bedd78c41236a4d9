using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Mirelle.ContentBuilder;

/// <summary>The Chinese face: Noto Sans CJK SC Bold (the weight of the Latin face), cut down to the characters the
/// shipped texts use and written beside the executable as <see cref="OutputName"/>, where fonts.txt lists it after the
/// Latin face. The source is the system's Noto CJK collection (Debian's fonts-noto-cjk) or a copy in content/fonts/src/;
/// without one the build goes on with a warning and the game falls back to the thin face listed after it.
/// Subsetting is HarfBuzz's own (the native library that comes with the builder's Skia packages).</summary>
public sealed class FontSubsetStep : IContentStep
{
    public int Order => 170;
    public string Name => "Chinese face";

    public const string OutputName = "NotoSansCJKsc-Bold.subset.otf";
    public const string Family = "Noto Sans CJK SC";

    /// <summary>Where the collection is looked for, first match wins ("MIRELLE_CJK_FONT" overrides).</summary>
    public static IEnumerable<string> Candidates(string contentRoot)
    {
        if (Environment.GetEnvironmentVariable("MIRELLE_CJK_FONT") is { Length: > 0 } env) yield return env;
        yield return Path.Combine(contentRoot, "fonts", "src", "NotoSansCJK-Bold.ttc");
        yield return "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
        yield return "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc";
        yield return "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Bold.ttc";
        yield return "/usr/share/fonts/opentype/noto-cjk/NotoSansCJK-Bold.ttc";
    }

    public void Run(BuildContext ctx)
    {
        var source = Candidates(ctx.ContentRoot).FirstOrDefault(File.Exists);
        var outDir = Path.Combine(ctx.OutputRoot, "fonts");
        var outFile = Path.Combine(outDir, OutputName);
        if (source == null)
        {
            ctx.Warn("content/fonts", $"no Noto Sans CJK Bold collection found (install fonts-noto-cjk or set MIRELLE_CJK_FONT): Chinese text uses the fallback face");
            return;
        }
        var chars = UsedCharacters(ctx.ContentRoot);
        var info = new FileInfo(source);
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(
            $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{string.Concat(chars.Select(c => char.ConvertFromUtf32(c)))}")))[..16];
        var cached = Path.Combine(ctx.CacheDir, $"cjk-{key}.otf");
        byte[] bytes;
        if (File.Exists(cached)) bytes = File.ReadAllBytes(cached);
        else
        {
            int index = FaceIndex(source, Family);
            if (index < 0) { ctx.Error(source, $"no face \"{Family}\" in the collection"); return; }
            var subset = Subset(source, index, chars);
            if (subset == null) { ctx.Error(source, "HarfBuzz could not subset the face"); return; }
            bytes = subset;
            Directory.CreateDirectory(ctx.CacheDir);
            File.WriteAllBytes(cached, bytes);
        }
        Directory.CreateDirectory(outDir);
        if (!File.Exists(outFile) || !File.ReadAllBytes(outFile).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(outFile, bytes);
    }

    /// <summary>Every non-ASCII character of the texts and tables a player can be shown (terms, tables, templates).</summary>
    public static SortedSet<int> UsedCharacters(string contentRoot)
    {
        var set = new SortedSet<int>();
        void Add(string text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (cp >= 0x80) set.Add(cp);
            }
        }
        foreach (var dir in new[] { "i18n", "tables", "Assets" })
        {
            var d = Path.Combine(contentRoot, dir);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
                if (f.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".tpl.json", StringComparison.OrdinalIgnoreCase))
                    Add(File.ReadAllText(f));
        }
        // Punctuation a typed name or an address may bring, and the full-width forms.
        for (int cp = 0x3000; cp <= 0x303F; cp++) set.Add(cp);
        for (int cp = 0xFF01; cp <= 0xFF5E; cp++) set.Add(cp);
        return set;
    }

    /// <summary>The index of the face named <paramref name="family"/> in a collection, -1 when there is none.</summary>
    public static int FaceIndex(string path, string family)
    {
        for (int i = 0; i < 32; i++)
        {
            using var tf = SKTypeface.FromFile(path, i);
            if (tf == null) return -1;
            if (tf.FamilyName == family) return i;
        }
        return -1;
    }

    /// <summary>The face <paramref name="index"/> of a font file reduced to <paramref name="codepoints"/>, or null.</summary>
    public static byte[]? Subset(string path, int index, IEnumerable<int> codepoints)
    {
        IntPtr blob = Hb.hb_blob_create_from_file_or_fail(path);
        if (blob == IntPtr.Zero) return null;
        IntPtr face = Hb.hb_face_create(blob, (uint)index), input = IntPtr.Zero, result = IntPtr.Zero, outBlob = IntPtr.Zero;
        try
        {
            input = Hb.hb_subset_input_create_or_fail();
            if (input == IntPtr.Zero) return null;
            var unicodes = Hb.hb_subset_input_unicode_set(input);
            foreach (var cp in codepoints) Hb.hb_set_add(unicodes, (uint)cp);
            result = Hb.hb_subset_or_fail(face, input);
            if (result == IntPtr.Zero) return null;
            outBlob = Hb.hb_face_reference_blob(result);
            var data = Hb.hb_blob_get_data(outBlob, out uint length);
            if (data == IntPtr.Zero || length == 0) return null;
            var bytes = new byte[length];
            Marshal.Copy(data, bytes, 0, (int)length);
            return bytes;
        }
        finally
        {
            if (outBlob != IntPtr.Zero) Hb.hb_blob_destroy(outBlob);
            if (result != IntPtr.Zero) Hb.hb_face_destroy(result);
            if (input != IntPtr.Zero) Hb.hb_subset_input_destroy(input);
            Hb.hb_face_destroy(face);
            Hb.hb_blob_destroy(blob);
        }
    }

    private static class Hb
    {
        private const string Lib = "libHarfBuzzSharp";
        [DllImport(Lib)] public static extern IntPtr hb_blob_create_from_file_or_fail([MarshalAs(UnmanagedType.LPUTF8Str)] string file);
        [DllImport(Lib)] public static extern void hb_blob_destroy(IntPtr blob);
        [DllImport(Lib)] public static extern IntPtr hb_blob_get_data(IntPtr blob, out uint length);
        [DllImport(Lib)] public static extern IntPtr hb_face_create(IntPtr blob, uint index);
        [DllImport(Lib)] public static extern void hb_face_destroy(IntPtr face);
        [DllImport(Lib)] public static extern IntPtr hb_face_reference_blob(IntPtr face);
        [DllImport(Lib)] public static extern IntPtr hb_subset_input_create_or_fail();
        [DllImport(Lib)] public static extern void hb_subset_input_destroy(IntPtr input);
        [DllImport(Lib)] public static extern IntPtr hb_subset_input_unicode_set(IntPtr input);
        [DllImport(Lib)] public static extern void hb_set_add(IntPtr set, uint codepoint);
        [DllImport(Lib)] public static extern IntPtr hb_subset_or_fail(IntPtr face, IntPtr input);
    }
}
