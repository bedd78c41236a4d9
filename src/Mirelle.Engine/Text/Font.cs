using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Text;

/// <summary>A font made of faces in fallback order: each character comes from the first face that has it
/// (a Latin face first, a Chinese face after it). Sizes are em sizes in canvas units.
/// Without faces (no font files found) it still lays text out with rough fixed metrics.</summary>
public sealed class Font : Asset
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, int> _faceOf = new();
    private static Font? _default;

    public Font(string name, IEnumerable<FontFace> faces)
    {
        Name = name;
        _faces = faces.ToArray();
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Whatever the renderer keeps for this font (its atlases); null until first drawn.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>The font labels use when they name none. Loaded on first use from the shipped font folder.</summary>
    public static Font Default
    {
        get => _default ??= FontLibrary.LoadDefault();
        set => _default = value;
    }

    /// <summary>Index of the face that draws this character; -1 when none has it (the first face's missing glyph is drawn).</summary>
    public int FaceIndex(int codepoint)
    {
        if (_faceOf.TryGetValue(codepoint, out var f)) return f;
        f = -1;
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint)) { f = i; break; }
        _faceOf[codepoint] = f;
        return f;
    }

    public bool HasGlyph(int codepoint) => _faces.Length == 0 || FaceIndex(codepoint) >= 0;

    /// <summary>Horizontal advance of a character at an em size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (_faces.Length == 0) return size * (IsWide(codepoint) ? 1f : 0.55f);
        int fi = FaceIndex(codepoint);
        var face = _faces[fi < 0 ? 0 : fi];
        return face.AdvanceUnits(face.GlyphIndex(codepoint)) * size / face.UnitsPerEm;
    }

    /// <summary>Height above the baseline of the primary face.</summary>
    public float Ascent(float size) => _faces.Length == 0 ? size * 0.9f : (float)_faces[0].Ascender * size / _faces[0].UnitsPerEm;

    /// <summary>Depth below the baseline of the primary face (positive).</summary>
    public float Descent(float size) => _faces.Length == 0 ? size * 0.25f : -(float)_faces[0].Descender * size / _faces[0].UnitsPerEm;

    /// <summary>Distance between baselines at line spacing 1.</summary>
    public float LineHeight(float size)
    {
        if (_faces.Length == 0) return size * 1.15f;
        var f = _faces[0];
        return (float)(f.Ascender - f.Descender + f.LineGap) * size / f.UnitsPerEm;
    }

    /// <summary>East Asian wide characters (CJK, kana, hangul, full-width forms), which may break a line anywhere.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}

/// <summary>Finds and loads the shipped fonts: a folder "fonts" beside the executable (the desktop build copies
/// content/fonts there), else content/fonts of the source tree above it. "fonts.txt" lists the faces in fallback order.</summary>
public static class FontLibrary
{
    public static string? FindFontsDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (File.Exists(Path.Combine(beside, "fonts.txt"))) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(c, "fonts.txt"))) return c;
        }
        return null;
    }

    /// <summary>Where fonts are shipped beside the executable (its "fonts.txt" there), checks every face and the face
    /// list against the build's checksum list, in full; a missing list or a missing, cut or changed file throws
    /// (wrapped) <see cref="Bundles.DamagedContentException"/>. Runs from the source tree are not checked.</summary>
    public static void CheckShipped()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (!File.Exists(Path.Combine(beside, "fonts.txt"))) return;
        var sums = Bundles.ContentChecksums.Load(beside);
        sums.VerifyStart();
        foreach (var f in Directory.EnumerateFiles(beside, "*", SearchOption.AllDirectories))
            if (sums.Lists(f)) sums.VerifyFile(f);
        if (!sums.Lists(Path.Combine(beside, "fonts.txt")))
            throw Bundles.DamagedContentException.Fail(Path.Combine(beside, "fonts.txt"), "fonts.txt is not in the fonts' checksum list");
    }

    /// <summary>The default font from the shipped folder; a metrics-only font (with a warning) when none is found or a face is broken.</summary>
    public static Font LoadDefault()
    {
        var dir = FindFontsDirectory();
        if (dir == null)
        {
            Log.Warning("fonts: no font folder found; text is laid out with fixed metrics and drawn with the window library's own font");
            return new Font("Default", []);
        }
        return LoadFolder(dir, "Default");
    }

    public static Font LoadFolder(string dir, string name)
    {
        var faces = new List<FontFace>();
        int failed = 0;
        foreach (var raw in File.ReadAllLines(Path.Combine(dir, "fonts.txt")))
        {
            var file = raw.Trim();
            if (file.Length == 0 || file.StartsWith('#')) continue;
            // "?name": a face the content build makes when it can; without it the faces after it serve.
            bool optional = file.StartsWith('?');
            if (optional) file = file[1..].Trim();
            var path = Path.Combine(dir, file);
            if (optional && !File.Exists(path)) { Log.Info($"fonts: {file} not built here; the next face serves"); continue; }
            try { faces.Add(FontFace.LoadFile(path)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A garbled list names thousands of faces: the first few say what is wrong, the count says the rest.
                if (++failed <= 3) Log.Error($"fonts: cannot load {path}: {e.Message}");
            }
        }
        if (failed > 3) Log.Error($"fonts: {failed - 3} more faces of {Path.Combine(dir, "fonts.txt")} cannot be loaded");
        return new Font(name, faces);
    }
}
