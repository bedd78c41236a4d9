using System.Numerics;
using System.Text;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Mirelle.Engine.Text.Font;
using RFont = Raylib_cs.Font;

namespace Mirelle.Engine.Raylib;

/// <summary>Glyph atlases for the engine's fonts. Each face gets a main atlas with the glyphs loaded up front
/// (the shipped texts) and an extra atlas rebuilt, before a frame is drawn, whenever text needs glyphs it lacks
/// (typed text, template texts). Atlases are rasterised at <see cref="BaseSize"/> px with mipmaps and trilinear
/// filtering so text stays smooth at any scale.</summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at.</summary>
    public static int BaseSize { get; set; } = 64;

    private sealed class Atlas
    {
        public RFont Font;
        public readonly Dictionary<int, int> Index = new();
    }

    private sealed class FaceAtlases
    {
        public required FontFace Face;
        public Atlas? Main;
        public Atlas? Extra;
        public readonly HashSet<int> ExtraSet = new();
        public readonly HashSet<int> Pending = new();
        /// <summary>Pixels per font unit in the atlas.</summary>
        public float AtlasScale;
        /// <summary>The full main atlas being rasterised off the main thread; swapped in when done.</summary>
        public Task<Rasterised?>? Background;
        /// <summary>A fallback face's main glyphs, not rasterised until text asks for enough of them.</summary>
        public HashSet<int>? Deferred;
        public int DeferredAsked;
        public required string FontName;
    }

    /// <summary>Distinct glyphs of a fallback face's main set that text may ask for before that face's main atlas is
    /// made; fewer go to the extra atlas. The shipped texts of the other language fill a fallback face's atlas (the
    /// CJK face's is 2048 x 2048 with its mip levels, 11 MiB), which a player of one language mostly never draws
    /// beyond a language's name.</summary>
    public const int FallbackAtlasAfter = 24;

    /// <summary>A glyph atlas rasterised on the CPU, ready for upload: RGBA mip chain plus raylib's glyph tables.</summary>
    private sealed unsafe class Rasterised
    {
        public required GlyphInfo* Glyphs;
        public required Raylib_cs.Rectangle* Recs;
        public required int Count, Width, Height, Levels;
        public required byte[] Chain;
        public required string Name;
        public required double Ms;
    }

    /// <summary>Glyph padding in atlas pixels, as raylib's own loader uses.</summary>
    private const int Padding = 4;

    private sealed class FontAtlases
    {
        public required FaceAtlases[] Faces;
    }

    private readonly List<FontAtlases> _all = new();
    private readonly HashSet<int> _preload = new();

    /// <summary>Characters to put in the main atlases when a font is first drawn.</summary>
    public void AddPreload(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp >= 0x20 && !char.IsControl((char)Math.Min(cp, 0xFFFF))) _preload.Add(cp);
        }
    }

    /// <summary>Every character of the UTF-8 text files below a folder (the built-in resources: tables, localisation).</summary>
    public int AddPreloadFromFolder(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        var strict = new UTF8Encoding(false, true);
        int before = _preload.Count;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            try
            {
                var info = new FileInfo(f);
                if (info.Length > 4 << 20) continue;
                AddPreload(strict.GetString(File.ReadAllBytes(f)));
            }
            catch (DecoderFallbackException) { } // binary data, not text
            catch (IOException e) { Log.Warning($"fonts: cannot read {f}: {e.Message}"); }
        }
        return _preload.Count - before;
    }

    /// <summary>Makes sure every glyph the list's text runs use is in an atlas (rebuilding extra atlases as needed).</summary>
    public void Prepare(DrawList list)
    {
        foreach (var fa in _all)
            foreach (var face in fa.Faces)
                if (face.Background is { IsCompleted: true }) Adopt(face);
        for (int t = 0; t < list.TextCount; t++)
        {
            var run = list.GetText(t);
            var fa = For(run.Font ?? EFont.Default);
            if (fa == null) continue;
            var font = run.Font ?? EFont.Default;
            var s = run.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = CodepointAt(s, i, out bool pair);
                if (pair) i++;
                if (cp <= 0x20) continue;
                int f = font.FaceIndex(cp);
                if (f < 0) continue;
                var face = fa.Faces[f];
                if (face.Main != null && face.Main.Index.ContainsKey(cp)) continue;
                if (face.ExtraSet.Contains(cp)) continue;
                if (face.Deferred != null && face.Deferred.Contains(cp) && ++face.DeferredAsked > FallbackAtlasAfter) StartMain(face, face.Deferred);
                face.Pending.Add(cp);
            }
        }
        foreach (var fa in _all)
            foreach (var face in fa.Faces)
            {
                if (face.Pending.Count == 0) continue;
                face.ExtraSet.UnionWith(face.Pending);
                face.Pending.Clear();
                if (face.Extra != null) { Unload(face.Extra); face.Extra = null; }
                if (face.ExtraSet.Count > 256)
                {
                    // The extras have grown: fold them into the main atlas once, so later additions stay cheap.
                    var all = new HashSet<int>(face.ExtraSet);
                    if (face.Main != null) { all.UnionWith(face.Main.Index.Keys); Unload(face.Main); }
                    face.Main = Build(face.Face, all);
                    face.ExtraSet.Clear();
                }
                else face.Extra = Build(face.Face, face.ExtraSet);
            }
    }

    private FontAtlases? For(EFont font)
    {
        if (font.Faces.Count == 0) return null;
        if (font.RendererHandle is FontAtlases existing) return existing;
        return BuildFor(font);
    }

    /// <summary>The first draw of a font. Its main atlases (every glyph the shipped texts use) are rasterised on a
    /// worker thread so the first frame does not wait for them (a fallback face's once text asks for enough of its
    /// glyphs); until they arrive the glyphs on screen come from the small extra atlas. Apart from <see cref="For"/> so the cached path allocates nothing.</summary>
    private FontAtlases BuildFor(EFont font)
    {
        var faces = new FaceAtlases[font.Faces.Count];
        var sets = new HashSet<int>[faces.Length];
        for (int i = 0; i < faces.Length; i++) sets[i] = new HashSet<int>();
        for (int cp = 0x20; cp < 0x7F; cp++) _preload.Add(cp);
        foreach (var cp in _preload)
        {
            int f = font.FaceIndex(cp);
            if (f >= 0) sets[f].Add(cp);
        }
        for (int i = 0; i < faces.Length; i++)
        {
            var face = font.Faces[i];
            var set = sets[i];
            var name = font.Name;
            faces[i] = new FaceAtlases { Face = face, FontName = name, AtlasScale = (float)BaseSize / (face.Ascender - face.Descender) };
            if (set.Count == 0) continue;
            if (i == 0) StartMain(faces[i], set);
            else faces[i].Deferred = set;
        }
        var fa = new FontAtlases { Faces = faces };
        font.RendererHandle = fa;
        _all.Add(fa);
        return fa;
    }

    private static void StartMain(FaceAtlases face, HashSet<int> set)
    {
        face.Deferred = null;
        var (name, f) = (face.FontName, face.Face);
        face.Background = Task.Run(() => Rasterise(name, f, set));
    }

    /// <summary>CPU half of an atlas: glyph bitmaps, packing, RGBA conversion and mip levels. Touches no GL state.</summary>
    private static unsafe Rasterised? Rasterise(string fontName, FontFace face, HashSet<int> codepoints)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        byte[] data;
        try { data = face.Data; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"fonts: {face.Name}: {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 1);   // skyline packing: row packing loses the last glyphs of small sets
        int w = atlas.Width, h = atlas.Height;
        // Glyphs only need coverage: a grey-alpha chain is half the memory of RGBA (white, alpha = coverage).
        var ga = new byte[w * h * 2];
        var src = (byte*)atlas.Data;
        bool grayAlpha = atlas.Format == PixelFormat.UncompressedGrayAlpha;
        for (int i = 0, n = w * h; i < n; i++)
        {
            ga[i * 2] = 255;
            ga[i * 2 + 1] = grayAlpha ? src[i * 2 + 1] : src[i * 4 + 3];
        }
        RL.UnloadImage(atlas);
        // Each glyph's own bitmap is in the atlas now; only its metrics are read from here on.
        for (int i = 0; i < cps.Length; i++) { RL.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
        var chain = RaylibRenderer.MipChain(ga, w, h, 2, out int levels);
        return new Rasterised
        {
            Name = $"{fontName}: {face.Name}", Ms = started.Elapsed.TotalMilliseconds,
            Glyphs = glyphs, Recs = recs, Count = cps.Length, Width = w, Height = h, Levels = levels, Chain = chain,
        };
    }

    /// <summary>Uploads a finished worker atlas and makes it the face's main atlas (main thread, before drawing).</summary>
    private static void Adopt(FaceAtlases face)
    {
        var job = face.Background!;
        face.Background = null;
        var r = job.Result;
        if (r == null) { Log.Error($"fonts: {face.Face.Name}: rasterising the main atlas failed; glyphs come from the extra atlas"); return; }
        var a = ToAtlas(r);
        if (face.Main != null) Unload(face.Main);
        face.Main = a;
        Log.Info($"fonts: {r.Name}, {r.Count} glyphs rasterised in {r.Ms:0} ms off the main thread");
    }

    /// <summary>An atlas built now, on the main thread (the small extra atlas, or a fold of the extras into the main one).</summary>
    private static Atlas? Build(FontFace face, HashSet<int> codepoints)
    {
        var r = Rasterise("", face, codepoints);
        if (r == null) { Log.Error($"fonts: {face.Name}: rasterising {codepoints.Count} glyphs failed"); return null; }
        return ToAtlas(r);
    }

    /// <summary>Uploads a rasterised atlas with its own mip levels (the driver's mipmap generation costs tens of
    /// milliseconds on its first use under software GL).</summary>
    private static unsafe Atlas ToAtlas(Rasterised r)
    {
        RaylibRenderer.NoteUpload(r.Chain.LongLength * 3);
        uint id;
        fixed (byte* p = r.Chain) id = Rlgl.LoadTexture(p, r.Width, r.Height, PixelFormat.UncompressedGrayAlpha, r.Levels);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = r.Width, Height = r.Height, Mipmaps = r.Levels, Format = PixelFormat.UncompressedGrayAlpha };
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        var rf = new RFont { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = tex, Recs = r.Recs, Glyphs = r.Glyphs };
        var a = new Atlas { Font = rf };
        for (int i = 0; i < rf.GlyphCount; i++) a.Index[rf.Glyphs[i].Value] = i;
        return a;
    }

    private static void Unload(Atlas a) => RL.UnloadFont(a.Font);

    private static int CodepointAt(string s, int i, out bool pair)
    {
        pair = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
        return pair ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
    }

    /// <summary>Emits a text run's glyphs as textured quads.</summary>
    public unsafe void Draw(TextRun run)
    {
        var font = run.Font ?? EFont.Default;
        var fa = For(font);
        float size = run.Size * run.Scale;
        if (size <= 0) return;
        var col = run.Color;
        byte r = RaylibRenderer.B(col.R), g = RaylibRenderer.B(col.G), b = RaylibRenderer.B(col.B), al = RaylibRenderer.B(col.A);
        if (fa == null)
        {
            // No font files: raylib's own font, Latin only.
            for (int i = 0; i < run.GlyphCount && i < run.Text.Length; i++)
            {
                char ch = run.Text[i];
                if (ch <= ' ') continue;
                var p = run.Origin + run.GlyphPositions[i] - new Vector2(0, size * 0.8f);
                RL.DrawTextCodepoint(RL.GetFontDefault(), ch, p, size, new Raylib_cs.Color(r, g, b, al));
            }
            return;
        }
        float cos = MathF.Cos(run.Rotation), sin = MathF.Sin(run.Rotation);
        uint currentTex = uint.MaxValue;
        var s = run.Text;
        int n = Math.Min(run.GlyphCount, s.Length);
        for (int i = 0; i < n; i++)
        {
            int cp = CodepointAt(s, i, out bool pair);
            int at = i;
            if (pair) i++;
            if (cp <= 0x20) continue;
            int fi = font.FaceIndex(cp);
            if (fi < 0) continue;
            var face = fa.Faces[fi];
            Atlas? atlas = null;
            int gi = -1;
            if (face.Main != null && face.Main.Index.TryGetValue(cp, out gi)) atlas = face.Main;
            else if (face.Extra != null && face.Extra.Index.TryGetValue(cp, out gi)) atlas = face.Extra;
            if (atlas == null) continue;
            var rf = atlas.Font;
            var glyph = rf.Glyphs[gi];
            var rec = rf.Recs[gi];
            float pad = rf.GlyphPadding;
            // Atlas pixels to screen pixels: the run's em size over the face's units, over the atlas's pixels per unit.
            float k = size / face.Face.UnitsPerEm / face.AtlasScale;
            float cellTop = -face.Face.Ascender * size / face.Face.UnitsPerEm;
            float x0 = (glyph.OffsetX - pad) * k, y0 = cellTop + (glyph.OffsetY - pad) * k;
            float x1 = x0 + (rec.Width + 2 * pad) * k, y1 = y0 + (rec.Height + 2 * pad) * k;
            float tw = rf.Texture.Width, th = rf.Texture.Height;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            var pen = run.Origin + run.GlyphPositions[at];
            RaylibRenderer.FrameQuads++;
            if (rf.Texture.Id != currentTex)
            {
                if (currentTex != uint.MaxValue) Rlgl.End();
                RaylibRenderer.BeginQuads(rf.Texture.Id);
                currentTex = rf.Texture.Id;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Vector2 P(float x, float y) => new(pen.X + x * cos - y * sin, pen.Y + x * sin + y * cos);
            var tl = P(x0, y0); var tr = P(x1, y0); var br = P(x1, y1); var bl = P(x0, y1);
            Vert(tl, u0, v0); Vert(tr, u1, v0); Vert(br, u1, v1); Vert(bl, u0, v1);
        }
        if (currentTex != uint.MaxValue) Rlgl.End();

        void Vert(Vector2 p, float u, float v)
        {
            Rlgl.Color4ub(r, g, b, al);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void Dispose()
    {
        foreach (var fa in _all)
            foreach (var f in fa.Faces)
            {
                if (f.Main != null) Unload(f.Main);
                if (f.Extra != null) Unload(f.Extra);
            }
        _all.Clear();
    }
}
