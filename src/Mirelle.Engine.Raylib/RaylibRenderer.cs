using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Mirelle.Engine.Color;
using ETexture = Mirelle.Engine.Assets.Texture2D;
using RTexture = Raylib_cs.Texture2D;
using Material = Mirelle.Engine.Assets.Material;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Mirelle.Engine.Tests")]

namespace Mirelle.Engine.Raylib;

/// <summary>Draws the draw list with rlgl: textured triangles with straight-alpha blending, nested scissors,
/// the grey material as a shader and text from the font atlases. Textures are uploaded on first use and
/// released when their asset is unloaded.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    // The guide mask: full colour, fading to clear inside a round hole. The hole comes in screen pixels (y down);
    // cutScreen maps the frame buffer's pixels (y up, maybe high-DPI) back to them.
    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 cutHole;
        uniform vec3 cutScreen;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 p = vec2(gl_FragCoord.x / cutScreen.x, (cutScreen.z - gl_FragCoord.y) / cutScreen.y);
            float d = distance(p, cutHole.xy);
            float a = smoothstep(cutHole.z, cutHole.z + max(cutHole.w, 0.5), d);
            finalColor = vec4(t.rgb, t.a * a);
        }
        """;

    // rlgl's own default, written out so that a veiled variant of it can be made like the others'.
    private const string DefaultFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // A veil mixed into each layer it covers instead of drawn over them: with straight-alpha blending
    // mix(a·s + (1−a)·d, v, k) = a·mix(s, v, k) + (1−a)·mix(d, v, k), so veiling every layer's colour gives the
    // pixels of the veil drawn last, without its full-screen pass. A flat veil first, then the guide's darkness
    // with its round hole (ramped as the mask's own mesh and cut-out shader ramp it).
    private const string VeilPart = """
        uniform vec4 veilFlat;
        uniform vec4 veilMask;
        uniform vec4 veilHole;
        uniform vec4 veilScreen;
        vec3 veiled(vec3 c)
        {
            c = mix(c, veilFlat.rgb, veilFlat.a);
            vec2 p = vec2(gl_FragCoord.x / veilScreen.x, (veilScreen.z - gl_FragCoord.y) / veilScreen.y);
            float d = distance(p, veilHole.xy);
            float ramp = clamp((d - veilHole.z) / max(veilScreen.w, 0.001), 0.0, 1.0);
            float a = veilMask.a * ramp * smoothstep(veilHole.z, veilHole.z + max(veilHole.w, 0.5), d);
            return mix(c, veilMask.rgb, a);
        }
        """;

    // The same for flat veils alone, the usual case: nothing per pixel, so software GL keeps it as cheap as the plain
    // shader.
    private const string FlatVeilPart = """
        uniform vec4 veilFlat;
        vec3 veiled(vec3 c) { return mix(c, veilFlat.rgb, veilFlat.a); }
        """;

    /// <summary>The fragment shader with the veil applied to its result.</summary>
    internal static string Veiled(string fragment, string veil)
    {
        int main = fragment.IndexOf("void main()", StringComparison.Ordinal);
        int end = fragment.LastIndexOf('}');
        return fragment[..main] + veil + "\n" + fragment[main..end] + "    finalColor.rgb = veiled(finalColor.rgb);\n}\n";
    }

    // A colourway: hue turned, saturation and value scaled (plus saturation added, for white and grey fabric).
    // The outline ink keeps its colour, and so do near-white highlights unless saturation is added, so shading
    // keeps its relation to the line work. recolour = (hue shift in turns, saturation scale, value scale, 0), or for
    // fabric with no hue of its own (0, target hue, value scale, saturation added).
    private const string RecolourFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 recolour;
        out vec4 finalColor;
        vec3 toHsv(vec3 c)
        {
            vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-5)), d / (q.x + 1e-5), q.x);
        }
        vec3 toRgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 hsv = toHsv(t.rgb);
            vec3 o = recolour.w > 0.0
                ? vec3(recolour.y, clamp(hsv.y + recolour.w, 0.0, 1.0), clamp(hsv.z * recolour.z, 0.0, 1.0))
                : vec3(fract(hsv.x + recolour.x), clamp(hsv.y * recolour.y, 0.0, 1.0), clamp(hsv.z * recolour.z, 0.0, 1.0));
            float keep = 1.0 - smoothstep(0.025, 0.05, distance(t.rgb, vec3(0.294, 0.200, 0.322)));
            if (recolour.w <= 0.0) keep = max(keep, (1.0 - smoothstep(0.05, 0.09, hsv.y)) * smoothstep(0.93, 0.97, hsv.z));
            vec3 rgb = mix(toRgb(o), t.rgb, keep);
            finalColor = vec4(rgb, t.a) * colDiffuse * fragColor;
        }
        """;

    private readonly List<RTexture> _toRelease = new();
    private readonly object _releaseLock = new();
    private readonly Stack<Rect> _scissors = new();
    private readonly RaylibFonts _fonts = new();
    private Shader _grey;
    private bool _greyOk;
    private Shader _cutout;
    private bool _cutoutOk;
    private int _cutHoleLoc, _cutScreenLoc;
    // Veiled variants of the default, grey and recolour shaders, in that order: with VeilPart, then with FlatVeilPart.
    private readonly Shader[] _veiled = new Shader[6];
    private readonly int[] _veiledRecolourLoc = new int[6];
    private readonly int[,] _veilLocs = new int[6, 4];
    private int _veilSet;   // 0: the full variants, 3: the flat ones
    private bool _veilOk;
    private bool _veiling;
    private System.Numerics.Vector4 _recolourVSet;
    private Shader _recolour;
    private bool _recolourOk;
    private int _recolourLoc;
    private System.Numerics.Vector4 _recolourSet;
    private System.Numerics.Vector3 _cutScreen;
    private uint _white;
    private string _currentShader = "default";

    public EColor ClearColor { get; set; } = new(0.96f, 0.93f, 0.95f, 1f);

    public RaylibFonts Fonts => _fonts;

    /// <summary>Counts of the last drawn frame: quads emitted, texture switches, and the batches they split into
    /// (texture, shader and scissor changes each end one); with <see cref="CountFill"/> also the covered pixels.</summary>
    public static int FrameQuads, FrameTextureSwitches, FrameBatches;
    /// <summary>Draws of the last frame left out because their texture was not ready (see <see cref="NotYet"/>).</summary>
    public static int FrameDeferred;
    private const int MaxCaptureWaits = 30;
    private int _captureWaits;
    public static double FrameFill;
    public static bool CountFill;

    /// <summary>A line drawn over the frame (the performance overlay); null draws nothing.</summary>
    public string? OverlayText { get; set; }
    private static uint _lastTexture;

    /// <summary>Call once the window (GL context) exists.</summary>
    public void Init()
    {
        _grey = RL.LoadShaderFromMemory(null, GreyFragment);
        _greyOk = RL.IsShaderValid(_grey);
        if (!_greyOk) Log.Warning("renderer: grey shader did not compile; grey material draws in colour");
        _cutout = RL.LoadShaderFromMemory(null, CutoutFragment);
        _cutoutOk = RL.IsShaderValid(_cutout);
        if (_cutoutOk)
        {
            _cutHoleLoc = RL.GetShaderLocation(_cutout, "cutHole");
            _cutScreenLoc = RL.GetShaderLocation(_cutout, "cutScreen");
        }
        else Log.Warning("renderer: cut-out shader did not compile; the guide mask's hole keeps a hard rim");
        _veilOk = true;
        string[] sources = [DefaultFragment, GreyFragment, RecolourFragment];
        for (int i = 0; i < 6; i++)
        {
            _veiled[i] = RL.LoadShaderFromMemory(null, Veiled(sources[i % 3], i < 3 ? VeilPart : FlatVeilPart));
            _veilOk &= RL.IsShaderValid(_veiled[i]);
        }
        if (_veilOk)
        {
            _veiledRecolourLoc[2] = RL.GetShaderLocation(_veiled[2], "recolour");
            _veiledRecolourLoc[5] = RL.GetShaderLocation(_veiled[5], "recolour");
            for (int i = 0; i < 6; i++)
            {
                _veilLocs[i, 0] = RL.GetShaderLocation(_veiled[i], "veilFlat");
                _veilLocs[i, 1] = RL.GetShaderLocation(_veiled[i], "veilMask");
                _veilLocs[i, 2] = RL.GetShaderLocation(_veiled[i], "veilHole");
                _veilLocs[i, 3] = RL.GetShaderLocation(_veiled[i], "veilScreen");
            }
        }
        else Log.Warning("renderer: veil shaders did not compile; veils are drawn as layers of their own");
        _recolour = RL.LoadShaderFromMemory(null, RecolourFragment);
        _recolourOk = RL.IsShaderValid(_recolour);
        if (_recolourOk) _recolourLoc = RL.GetShaderLocation(_recolour, "recolour");
        else Log.Warning("renderer: recolour shader did not compile; colourways draw in the art's own colours");
        _white = Rlgl.GetTextureIdDefault();
        // Content images bleed their edges and build their mip levels on the decoding worker.
        ETexture.PrepareOnWorker = (t, px) =>
        {
            BleedTransparent(px, t.Width, t.Height);
            // Until it is drawn, an image is held from the level the window's scale needs: at half scale a quarter
            // of the bytes. Asked again (drawn larger), it is prepared from its full size.
            int first = t.RendererHandle == null ? LevelFor(0, LevelCount(t.Width, t.Height)) : 0;
            NoteUpload(px.Length);   // the decoded pixels are garbage from here on
            return Prepare(px, t.Width, t.Height, first);
        };
    }

    /// <summary>A mip chain that starts at level <paramref name="First"/> of an image of <paramref name="Levels"/> levels.</summary>
    private sealed record Prepared(byte[] Chain, int Levels, int First);

    internal static int LevelCount(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    /// <summary>Where <paramref name="level"/> starts in a chain that starts at <paramref name="first"/>; the size
    /// goes from the full image's to that level's.</summary>
    internal static int LevelOffset(ref int w, ref int h, int first, int level)
    {
        int offset = 0;
        for (int k = 0; k < level; k++)
        {
            if (k >= first) offset += w * h * 4;
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        return offset;
    }

    internal static (byte[] Chain, int Levels) PrepareFrom(byte[] px, int w, int h, int first)
    {
        var p = Prepare(px, w, h, first);
        return (p.Chain, p.Levels);
    }

    private static Prepared Prepare(byte[] px, int w, int h, int first)
    {
        int levels = LevelCount(w, h);
        for (int k = 0; k < first; k++)
        {
            px = Half(px, w, h);
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        return new Prepared(MipChain(px, w, h, out _), levels, first);
    }

    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        ReleasePending();
        FrameQuads = 0; FrameTextureSwitches = 0; FrameBatches = 1; FrameFill = 0; _lastTexture = uint.MaxValue;
        CollectAfterUploadBurst();
        _uploadedMs = 0; FrameDeferred = 0; _uploadsThisFrame = 0;
        _fonts.Prepare(list);
        // What the frame has spent so far (its update, a screen built, a glyph atlas adopted) comes off the budget.
        double spent = FrameStartTicks == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(FrameStartTicks).TotalMilliseconds;
        _uploadBudgetMs = Math.Min(UploadBudgetMs, Math.Max(MinUploadMs, FrameUploadEndMs - spent));
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(ClearColor));
        Rlgl.DisableBackfaceCulling(); // mirrored sprites flip their winding
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _scissors.Clear();
        _currentShader = "default";
        _recolourSet = new System.Numerics.Vector4(float.NaN);
        float fbw = RL.GetRenderWidth(), fbh = RL.GetRenderHeight();
        _cutScreen = new System.Numerics.Vector3(fbw / Math.Max(1, Screen.WindowWidth), fbh / Math.Max(1, Screen.WindowHeight), fbh);
        // A boxed view: the bars first, then the scene moved into the view and kept inside it.
        _origin = Screen.ViewOrigin;
        _boxed = Screen.Boxed;
        if (_boxed)
        {
            DrawBars();
            ApplyScissor(new Rect(0, 0, screenWidth, screenHeight));
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(_origin.X, _origin.Y, 0);

        var verts = list.Vertices;
        var idx = list.Indices;
        var commands = list.Commands;
        int first = LastOpaqueCover(commands, verts, idx, screenWidth, screenHeight);
        // Veils over the cover and what is drawn on it are mixed into those layers instead of drawn over them.
        int veils = first >= 0 && _veilOk ? FoldableVeils(commands, verts, idx, first, screenWidth, screenHeight, _veilIndex) : 0;
        int nextVeil = 0;
        if (veils > 0) BeginVeil(commands, verts, idx, veils, 0);
        _hiderCount = FindHiders(commands, verts, idx, first, _veilIndex.AsSpan(0, veils), screenWidth * screenHeight);
        _hiderFrom = 0;
        _shaping = true;
        for (int ci = Math.Max(0, first); ci < commands.Length; ci++)
        {
            ref readonly var c = ref commands[ci];
            if (nextVeil < veils && ci == _veilIndex[nextVeil])
            {
                // This veil is already in everything under it; the layers above it take only the later ones.
                nextVeil++;
                if (nextVeil < veils) BeginVeil(commands, verts, idx, veils, nextVeil);
                else EndVeil();
                continue;
            }
            switch (c.Kind)
            {
                case DrawCommandKind.Mesh:
                    if (c.IndexCount < 3) break;
                    float density = Density(c.Texture, verts, idx.Slice(c.FirstIndex, 3));
                    uint tex = TextureId(c.Texture, density);
                    if (tex == NotYet) break;
                    _shapeCoverage = c.Texture?.Coverage;
                    _shapePad = PadFor(density);
                    while (_hiderFrom < _hiderCount && _hiderCmd[_hiderFrom] <= ci) _hiderFrom++;
                    _clipOn = _scissors.Count > 0;
                    if (_clipOn) _clip = _scissors.Peek();
                    if (ci == first)
                    {
                        // Nothing shows through an opaque cover: no blending, so no reading back of the frame.
                        UseShader(c.Material);
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableColorBlend();
                        DrawTriangles(tex, verts, idx.Slice(c.FirstIndex, c.IndexCount));
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                        FrameBatches++;
                        break;
                    }
                    UseShader(c.Material);
                    if (_currentShader == "cutout") SetHole(c.Params);
                    else if (_currentShader is "recolour" or "recolour+veil") SetRecolour(c.Params);
                    DrawTriangles(tex, verts, idx.Slice(c.FirstIndex, c.IndexCount));
                    break;
                case DrawCommandKind.Text:
                    var run = list.GetText(c.TextIndex);
                    UseShader(run.Material);
                    _fonts.Draw(run);
                    break;
                case DrawCommandKind.PushScissor:
                {
                    var r = _scissors.Count > 0 ? _scissors.Peek().Intersect(c.Scissor) : c.Scissor;
                    _scissors.Push(r);
                    ApplyScissor(r);
                    break;
                }
                case DrawCommandKind.PopScissor:
                    if (_scissors.Count > 0) _scissors.Pop();
                    if (_scissors.Count > 0) ApplyScissor(_scissors.Peek());
                    else if (_boxed) ApplyScissor(new Rect(0, 0, screenWidth, screenHeight));
                    else RL.EndScissorMode();
                    break;
            }
        }
        if (_veiling) EndVeil();
        _shaping = false;
        if (_scissors.Count > 0 || _boxed) RL.EndScissorMode();
        UseShader(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (OverlayText is { } overlay)
        {
            RL.DrawRectangle(6, 6, 300, 26, new Raylib_cs.Color(0, 0, 0, 150));
            RL.DrawText(overlay, 12, 10, 18, new Raylib_cs.Color(255, 255, 255, 255));
        }
        Rlgl.DrawRenderBatchActive();
        // A capture waits for a frame that left nothing out (a texture still decoding or over the upload budget),
        // so a picture never misses its background; a few frames at most.
        if (FrameCapture.PendingCount > 0 && (FrameDeferred == 0 || ++_captureWaits > MaxCaptureWaits))
        {
            _captureWaits = 0;
            FrameCapture.Service(FrameCapture.Grabber ?? Grab);
        }
        RL.EndDrawing();
    }

    /// <summary>The backdrop stretched to cover the window and darkened, and a soft shadow along the view's sides.</summary>
    private void DrawBars()
    {
        float ww = Screen.WindowWidth, wh = Screen.WindowHeight;
        if (Screen.Backdrop is { } tex && TextureId(tex, 0) is var id && id != NotYet)
        {
            var uv = Screen.BackdropUv;
            float tw = tex.Width * uv.Width, th = tex.Height * uv.Height;
            // Cover: the picture's shorter side fits, the rest is cut evenly.
            float scale = MathF.Max(ww / Math.Max(1f, tw), wh / Math.Max(1f, th));
            float cw = ww / scale / Math.Max(1f, tex.Width), ch = wh / scale / Math.Max(1f, tex.Height);
            float u0 = uv.X + (uv.Width - cw) * 0.5f, v0 = uv.Y + (uv.Height - ch) * 0.5f;
            var c = EColor.White;
            Span<DrawVertex> q =
            [
                new(new Vector2(0, 0), new Vector2(u0, v0), c), new(new Vector2(ww, 0), new Vector2(u0 + cw, v0), c),
                new(new Vector2(ww, wh), new Vector2(u0 + cw, v0 + ch), c), new(new Vector2(0, wh), new Vector2(u0, v0 + ch), c),
            ];
            DrawTriangles(id, q, [0, 1, 2, 0, 2, 3]);
        }
        var shade = new Raylib_cs.Color((byte)20, (byte)12, (byte)24, B(Math.Clamp(Screen.BackdropShade, 0f, 1f)));
        RL.DrawRectangle(0, 0, (int)ww, (int)wh, shade);
        // A shadow falling off the view's sides onto the bars.
        var v = Screen.ViewRect;
        const int Soft = 28;
        var dark = new Raylib_cs.Color(0, 0, 0, 90);
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        if (v.X > 0) RL.DrawRectangleGradientH((int)v.X - Soft, 0, Soft, (int)wh, clear, dark);
        if (v.XMax < ww) RL.DrawRectangleGradientH((int)v.XMax, 0, Soft, (int)wh, dark, clear);
        Rlgl.DrawRenderBatchActive();
        _lastTexture = uint.MaxValue;
    }

    private static Vector2 _origin;
    private static bool _boxed;

    /// <summary>Scissor rects come in view pixels; the view may sit inside a larger window.</summary>
    private static void ApplyScissor(Rect r)
    {
        r = new Rect(r.X + _origin.X, r.Y + _origin.Y, r.Width, r.Height);
        if (_boxed) r = r.Intersect(Screen.ViewRect);
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        FrameBatches++;
        RL.BeginScissorMode(x, y, w, h); // flushes the batch first
    }

    private void UseShader(Material? m)
    {
        var want = m?.Shader switch
        {
            "grey" when _greyOk => "grey",
            "cutout" when _cutoutOk => "cutout",
            "recolour" when _recolourOk => "recolour",
            _ => "default",
        };
        if (_veiling && want != "cutout") want = want switch { "grey" => "grey+veil", "recolour" => "recolour+veil", _ => "default+veil" };
        if (want == _currentShader) return;
        FrameBatches++;
        if (want == "grey") RL.BeginShaderMode(_grey);
        else if (want == "cutout") RL.BeginShaderMode(_cutout);
        else if (want == "recolour") RL.BeginShaderMode(_recolour);
        else if (want == "default+veil") RL.BeginShaderMode(_veiled[_veilSet]);
        else if (want == "grey+veil") RL.BeginShaderMode(_veiled[_veilSet + 1]);
        else if (want == "recolour+veil") RL.BeginShaderMode(_veiled[_veilSet + 2]);
        else RL.EndShaderMode();
        _currentShader = want;
    }

    private readonly int[] _veilIndex = new int[MaxVeils];
    private const int MaxVeils = 8;

    /// <summary>Sets the veil the layers up to veil <paramref name="from"/> take: every later flat veil in turn,
    /// then the guide's darkness if the last one is it. What was drawn with the previous veil goes out first.</summary>
    private void BeginVeil(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx, int count, int from)
    {
        Rlgl.DrawRenderBatchActive();
        FrameBatches++;
        var flat = System.Numerics.Vector4.Zero;
        var mask = System.Numerics.Vector4.Zero;
        var hole = System.Numerics.Vector4.Zero;
        float feather = 0;
        for (int k = from; k < count; k++)
        {
            ref readonly var v = ref commands[_veilIndex[k]];
            if (v.Material != null)
            {
                var (col, f) = MaskShade(v, verts, idx);
                mask = col; hole = v.Params; feather = f;
                hole.X += _origin.X; hole.Y += _origin.Y;
                continue;
            }
            var c = verts[idx[v.FirstIndex]].Color;
            flat = Compose(flat, new System.Numerics.Vector4(c.R, c.G, c.B, c.A));
        }
        var screen = new System.Numerics.Vector4(_cutScreen, feather);
        int set = mask.W <= 0 ? 3 : 0;
        if (set != _veilSet) { _veilSet = set; _currentShader = "none"; }   // bound again at the next draw
        for (int i = 0; i < _veiled.Length; i++)
        {
            RL.SetShaderValue(_veiled[i], _veilLocs[i, 0], flat, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_veiled[i], _veilLocs[i, 1], mask, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_veiled[i], _veilLocs[i, 2], hole, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_veiled[i], _veilLocs[i, 3], screen, ShaderUniformDataType.Vec4);
        }
        if (!_veiling) { _veiling = true; _currentShader = "none"; }
        _recolourVSet = new System.Numerics.Vector4(float.NaN);
    }

    private void EndVeil()
    {
        Rlgl.DrawRenderBatchActive();
        _veiling = false;
        _currentShader = "none";
        UseShader(null);
    }

    /// <summary>Veil <paramref name="b"/> laid over veil <paramref name="a"/> as one: colour (rgb) and amount (w).</summary>
    internal static System.Numerics.Vector4 Compose(System.Numerics.Vector4 a, System.Numerics.Vector4 b)
    {
        float k = 1 - (1 - a.W) * (1 - b.W);
        if (k <= 1e-6f) return System.Numerics.Vector4.Zero;
        var rgb = (new Vector3(a.X, a.Y, a.Z) * a.W * (1 - b.W) + new Vector3(b.X, b.Y, b.Z) * b.W) / k;
        return new System.Numerics.Vector4(rgb, k);
    }

    /// <summary>The guide mask's colour and the width (screen pixels) of its mesh's fade from the clear rim.</summary>
    internal static (System.Numerics.Vector4 colour, float feather) MaskShade(in DrawCommand c, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx)
    {
        var tri = idx.Slice(c.FirstIndex, c.IndexCount);
        // Its rings go rim, faded-in, edge per step round the hole (see Image's cut-out drawing).
        int rim = tri[0], fade = rim + 1;
        var centre = new Vector2(c.Params.X, c.Params.Y);
        float feather = Vector2.Distance(verts[fade].Position, centre) - Vector2.Distance(verts[rim].Position, centre);
        var col = verts[fade].Color;
        return (new System.Numerics.Vector4(col.R, col.G, col.B, col.A), MathF.Max(0, feather));
    }

    /// <summary>Uniforms apply to the whole batch, so what was drawn with the previous hole goes out first.</summary>
    private void SetHole(System.Numerics.Vector4 hole)
    {
        Rlgl.DrawRenderBatchActive();
        hole.X += _origin.X; hole.Y += _origin.Y;
        RL.SetShaderValue(_cutout, _cutHoleLoc, hole, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_cutout, _cutScreenLoc, _cutScreen, ShaderUniformDataType.Vec3);
    }

    /// <summary>One uniform set per colourway change; what was drawn in the previous one goes out first.</summary>
    private void SetRecolour(System.Numerics.Vector4 v)
    {
        bool veiled = _currentShader == "recolour+veil";
        if (v == (veiled ? _recolourVSet : _recolourSet)) return;
        Rlgl.DrawRenderBatchActive();
        FrameBatches++;
        if (veiled) { RL.SetShaderValue(_veiled[_veilSet + 2], _veiledRecolourLoc[_veilSet + 2], v, ShaderUniformDataType.Vec4); _recolourVSet = v; }
        else { RL.SetShaderValue(_recolour, _recolourLoc, v, ShaderUniformDataType.Vec4); _recolourSet = v; }
    }

    /// <summary>Emits indexed triangles through rlgl's quad batch: a quad-shaped pair (a b c, a c d) goes as one quad,
    /// any other triangle as a quad with its last corner repeated. rlgl keeps one mode per draw call and starts new
    /// draw calls in quad mode, so staying in quad mode keeps every texture switch safe.</summary>
    internal static void DrawTriangles(uint texture, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> indices)
    {
        BeginQuads(texture);
        Span<DrawVertex> cut = stackalloc DrawVertex[QuadCut.MaxPieces * 4];
        int i = 0;
        while (i + 2 < indices.Length)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (i + 5 < indices.Length && indices[i + 3] == a && indices[i + 4] == c)
            {
                int d = indices[i + 5];
                // A quad faded out entirely (a curtain at rest, a touch blocker, a scroll mask at 1/255) changes no
                // pixel but costs the rasteriser a full pass.
                if (verts[a].Color.A < Invisible && verts[b].Color.A < Invisible && verts[c].Color.A < Invisible && verts[d].Color.A < Invisible) { i += 6; continue; }
                i += 6;
                if (!_shaping)
                {
                    EmitQuad(verts[a], verts[b], verts[c], verts[d]);
                    continue;
                }
                int pieces = QuadCut.Shape(verts[a], verts[b], verts[c], verts[d], _shapeCoverage, _shapePad, _clipOn, _clip,
                    _hiderRects.AsSpan(_hiderFrom, _hiderCount - _hiderFrom), cut);
                for (int k = 0; k < pieces; k++) EmitQuad(cut[k * 4], cut[k * 4 + 1], cut[k * 4 + 2], cut[k * 4 + 3]);
            }
            else
            {
                Rlgl.CheckRenderBatchLimit(4);
                FrameQuads++;
                if (CountFill) FrameFill += Area(verts[a].Position, verts[b].Position, verts[c].Position);
                Vert(verts[a]); Vert(verts[b]); Vert(verts[c]); Vert(verts[c]);
                i += 3;
            }
        }
        Rlgl.End();
    }

    private static void EmitQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        FrameQuads++;
        if (CountFill) FrameFill += Area(a.Position, b.Position, c.Position) + Area(a.Position, c.Position, d.Position);
        Vert(a); Vert(b); Vert(c); Vert(d);
    }

    // What the frame's quads are cut to (see QuadCut): only while the frame's own list is drawn.
    private static bool _shaping;
    private static AlphaCoverage? _shapeCoverage;
    private static float _shapePad;
    private static bool _clipOn;
    private static Rect _clip;
    private const int MaxHiders = 32;
    // Solid rects this share of the screen and up hide what is under them (buttons and panels; not icons).
    private const float HiderShare = 0.005f;
    private static readonly Rect[] _hiderRects = new Rect[MaxHiders];
    private static readonly int[] _hiderCmd = new int[MaxHiders];
    private static int _hiderCount, _hiderFrom;

    /// <summary>Texels of margin kept round what shows (and taken off what is solid) for a quad drawn at this
    /// density: filtering and the smaller mip levels reach about two texels of the level drawn.</summary>
    internal static float PadFor(float density) => Math.Clamp(2f + 2f / MathF.Max(density, 1f / 32), 2f, 64f);

    /// <summary>The solid rects of the frame (see QuadCut.SolidRect) with their commands, in draw order: the largest
    /// ones (each at least <see cref="HiderShare"/> of the screen), inside whatever scissor they are drawn in. Only
    /// quads sure to be drawn this frame count: a ready texture, the default material, no veil that is folded away.</summary>
    internal static int FindHiders(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx,
                                   int first, ReadOnlySpan<int> veils, float screenArea)
    {
        int n = 0, depth = 0;
        Span<Rect> clips = stackalloc Rect[16];
        for (int ci = Math.Max(0, first + 1); ci < commands.Length; ci++)
        {
            ref readonly var c = ref commands[ci];
            if (c.Kind == DrawCommandKind.PushScissor)
            {
                if (depth < clips.Length) clips[depth] = depth > 0 ? clips[depth - 1].Intersect(c.Scissor) : c.Scissor;
                depth++;
                continue;
            }
            if (c.Kind == DrawCommandKind.PopScissor) { depth = Math.Max(0, depth - 1); continue; }
            if (c.Kind != DrawCommandKind.Mesh || c.Material != null || c.IndexCount < 6 || veils.Contains(ci) || depth > clips.Length) continue;
            var t = c.Texture;
            if (t != null && (t.IsUnloaded || t.RendererHandle is not (Gpu or RTexture))) continue;
            bool solidImage = t == null || t.IsOpaque;
            if (!solidImage && t!.Coverage == null) continue;
            var tri = idx.Slice(c.FirstIndex, c.IndexCount);
            float pad = 0;
            for (int i = 0; i + 5 < tri.Length; i += 6)
            {
                if (tri[i + 3] != tri[i] || tri[i + 4] != tri[i + 2]) continue;
                if (pad == 0) pad = PadFor(t == null ? 1 : DensityOf(t, verts, tri.Slice(i, 3)));
                if (!QuadCut.SolidRect(verts[tri[i]], verts[tri[i + 1]], verts[tri[i + 2]], verts[tri[i + 5]], solidImage, t?.Coverage, pad, screenArea * HiderShare, out var r)) continue;
                if (depth > 0) r = r.Intersect(clips[depth - 1]);
                float area = r.Width * r.Height;
                if (area < screenArea * HiderShare) continue;
                if (n < MaxHiders) { _hiderRects[n] = r; _hiderCmd[n] = ci; n++; continue; }
                // Full: the smallest makes room (draw order is kept).
                int small = 0;
                for (int k = 1; k < n; k++) if (_hiderRects[k].Width * _hiderRects[k].Height < _hiderRects[small].Width * _hiderRects[small].Height) small = k;
                if (_hiderRects[small].Width * _hiderRects[small].Height >= area) continue;
                for (int k = small; k < n - 1; k++) { _hiderRects[k] = _hiderRects[k + 1]; _hiderCmd[k] = _hiderCmd[k + 1]; }
                _hiderRects[n - 1] = r; _hiderCmd[n - 1] = ci;
            }
        }
        return n;
    }

    /// <summary>Texture before Begin (Begin keeps it when the mode does not change) and again after it
    /// (in case Begin had to switch mode and reset it).</summary>
    /// <summary>Below this alpha a quad rounds to no change of any 8-bit pixel.</summary>
    private const float Invisible = 1.5f / 255f;

    internal static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    internal static void BeginQuads(uint texture)
    {
        if (texture != _lastTexture) { _lastTexture = texture; FrameTextureSwitches++; FrameBatches++; }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    private static void Vert(in DrawVertex v)
    {
        Rlgl.Color4ub(B(v.Color.R), B(v.Color.G), B(v.Color.B), B(v.Color.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    internal static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static Raylib_cs.Color ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>The last command that covers the whole screen with an opaque, untinted, axis-aligned quad outside
    /// any scissor: everything drawn before it is hidden, so drawing starts there. -1 when there is none.</summary>
    internal static int LastOpaqueCover(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx, int w, int h)
    {
        int depth = 0, found = -1;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.PushScissor) { depth++; continue; }
            if (c.Kind == DrawCommandKind.PopScissor) { depth = Math.Max(0, depth - 1); continue; }
            if (depth != 0 || c.Kind != DrawCommandKind.Mesh || c.IndexCount != 6 || c.Material != null) continue;
            if (c.Texture is not { IsOpaque: true, IsUnloaded: false } t || !t.IsDecoded) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool ok = true;
            var quad = idx.Slice(c.FirstIndex, 6);
            for (int k = 0; k < 6 && ok; k++)
            {
                ref readonly var v = ref verts[quad[k]];
                if (v.Color.A < 0.999f) ok = false;
                minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
                minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
            }
            // Four distinct corners on the bounding box: an axis-aligned rectangle, not a rotated or skewed one.
            if (ok && minX <= 0 && minY <= 0 && maxX >= w && maxY >= h && AxisAligned(verts, quad, minX, minY, maxX, maxY)) found = i;
        }
        return found;
    }

    /// <summary>The veils after the cover whose layers can all take them in (see VeilPart), in order, written to
    /// <paramref name="found"/>; their count. A veil is one quad of the flat white fill in a single colour over the
    /// whole screen (a scissor, if any, letting all of it through), or the guide's cut-out mask over the whole screen
    /// outside any scissor (then the last one). A veil over part of the screen is drawn as a layer of its own: the
    /// per-pixel test it would add to every layer under it costs software GL more than its own pass. The scan ends at
    /// a layer drawn with the cut-out shader that is no veil: no veiled variant draws it.</summary>
    internal static int FoldableVeils(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx, int cover, int w, int h,
                                      Span<int> found)
    {
        int n = 0, depth = 0;
        Span<Rect> clips = stackalloc Rect[16];
        for (int i = cover + 1; i < commands.Length && n < found.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.PushScissor)
            {
                if (depth < clips.Length) clips[depth] = depth > 0 ? clips[depth - 1].Intersect(PixelRect(c.Scissor)) : PixelRect(c.Scissor);
                depth++;
                continue;
            }
            if (c.Kind == DrawCommandKind.PopScissor) { depth = Math.Max(0, depth - 1); continue; }
            if (c.Kind != DrawCommandKind.Mesh) continue;
            bool cut = c.Material?.Shader == "cutout";
            if (cut)
            {
                if (depth == 0 && IsWhite(c.Texture) && Veil(c, verts, idx, true, out var all) && all.X <= 0 && all.Y <= 0 && all.XMax >= w && all.YMax >= h)
                    found[n++] = i;
                break;
            }
            if (c.Material != null || !IsWhite(c.Texture) || c.IndexCount != 6 || depth > clips.Length || !Veil(c, verts, idx, false, out var r)) continue;
            if (depth > 0) r = r.Intersect(clips[depth - 1]);
            if (r.X > 0 || r.Y > 0 || r.XMax < w || r.YMax < h) continue;
            found[n++] = i;
        }
        return n;
    }

    /// <summary>The pixels a scissor lets through (see ApplyScissor): its rect widened to whole pixels.</summary>
    private static Rect PixelRect(Rect r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Ceiling(r.XMax) - x), MathF.Max(0, MathF.Ceiling(r.YMax) - y));
    }

    /// <summary>A flat veil's quad (axis-aligned, one colour) or a mask's mesh (one colour, clear only at its rim),
    /// with the rect it spans.</summary>
    private static bool Veil(in DrawCommand c, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> idx, bool mask, out Rect rect)
    {
        rect = default;
        var tri = idx.Slice(c.FirstIndex, c.IndexCount);
        if (tri.Length < 6) return false;
        var col = mask ? verts[tri[0] + 1].Color : verts[tri[0]].Color;
        if (col.A <= 0) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (int k in tri)
        {
            ref readonly var v = ref verts[k];
            if (v.Color != col && !(mask && v.Color.A <= 0 && v.Color.WithAlpha(col.A) == col)) return false;
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
        }
        rect = new Rect(minX, minY, maxX - minX, maxY - minY);
        return mask || AxisAligned(verts, tri, minX, minY, maxX, maxY);
    }

    /// <summary>A texture every pixel of which is opaque white (the UI's flat fill), or none.</summary>
    private static bool IsWhite(ETexture? t) => t == null || t is { IsOpaque: true } && t.Name.EndsWith("/white.png", StringComparison.Ordinal);

    private static bool AxisAligned(ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> quad, float minX, float minY, float maxX, float maxY)
    {
        for (int k = 0; k < 6; k++)
        {
            var p = verts[quad[k]].Position;
            bool onX = MathF.Abs(p.X - minX) < 0.5f || MathF.Abs(p.X - maxX) < 0.5f;
            bool onY = MathF.Abs(p.Y - minY) < 0.5f || MathF.Abs(p.Y - maxY) < 0.5f;
            if (!onX || !onY) return false;
        }
        return true;
    }

    /// <summary>Milliseconds of texture uploads one frame may spend before further new textures wait for the next.</summary>
    public static double UploadBudgetMs { get; set; } = 10;

    /// <summary>A texture still decoding, or over this frame's upload budget: its quads are left out this frame.
    /// A new screen then appears over two or three frames (under the loading curtain, unseen) instead of in one long one.</summary>
    private const uint NotYet = uint.MaxValue;

    private double _uploadedMs, _uploadBudgetMs;
    private int _uploadsThisFrame;

    /// <summary>Uploads stop once the frame is this many milliseconds old (its update included), so a frame that
    /// just built a screen hands most of its new textures to the next frames. One new texture a frame always goes,
    /// so every texture arrives however slow the frames are.</summary>
    public static double FrameUploadEndMs { get; set; } = 12;

    /// <summary>What a frame may upload however late it is (a slow machine's every frame is late).</summary>
    public static double MinUploadMs { get; set; } = 2;

    /// <summary>When the frame being drawn began (the host's timestamp before its update); 0: unknown, the whole
    /// budget is for uploads.</summary>
    public long FrameStartTicks { get; set; }

    /// <summary>What the renderer keeps for a content texture: the GL texture, which level of the image it starts at
    /// (1: half size), and a larger level being prepared on a worker when the texture is drawn bigger than that.</summary>
    private sealed class Gpu
    {
        public RTexture Tex;
        public int Level;
        public Task<object?>? Larger;
        public int LargerLevel;
    }

    /// <summary>Images are uploaded from the largest mip level the window needs, at most this many levels down.</summary>
    private const int MaxSkippedLevels = 3;

    /// <summary>View pixels per image pixel of a triangle (0 when unknown).</summary>
    private static float DensityOf(ETexture t, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> tri)
    {
        float texels = Area(verts[tri[0]].Uv, verts[tri[1]].Uv, verts[tri[2]].Uv) * t.Width * t.Height;
        return texels < 1e-3f ? 0 : MathF.Sqrt(Area(verts[tri[0]].Position, verts[tri[1]].Position, verts[tri[2]].Position) / texels);
    }

    /// <summary>Window pixels per image pixel where this command draws its first triangle (0 when unknown).</summary>
    private float Density(ETexture? t, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> tri)
    {
        if (t == null || tri.Length < 3) return 0;
        ref readonly var a = ref verts[tri[0]];
        ref readonly var b = ref verts[tri[1]];
        ref readonly var c = ref verts[tri[2]];
        float texels = Area(a.Uv, b.Uv, c.Uv) * t.Width * t.Height;
        if (texels < 1e-3f) return 0;
        return MathF.Sqrt(Area(a.Position, b.Position, c.Position) / texels) * _cutScreen.X;
    }

    /// <summary>The level an image drawn at this density needs: each level halves it, and a level is only skipped
    /// when the window shows fewer pixels than it has. The view's own scale is the least assumed, so a sprite that
    /// first appears small (popping in) is not uploaded too coarse for its resting size.</summary>
    internal static int LevelFor(float density, int levels)
    {
        float viewScale = MathF.Max(Screen.Width / 1080f, Screen.Height / 1920f);
        float d = MathF.Max(density, viewScale);
        if (d <= 0) return 0;
        int k = (int)MathF.Floor(MathF.Log2(1.02f / d));
        return Math.Clamp(k, 0, Math.Min(MaxSkippedLevels, levels - 1));
    }

    private uint TextureId(ETexture? t, float density)
    {
        if (t == null || t.IsUnloaded) return _white;
        if (t.RendererHandle is Gpu g)
        {
            if (g.Level > 0 && density * (1 << g.Level) > 1.1f) Enlarge(t, g, density);
            return g.Tex.Id;
        }
        if (t.RendererHandle is RTexture existing) return existing.Id;
        if (!t.IsDecoded || (_uploadsThisFrame > 0 && _uploadedMs >= _uploadBudgetMs)) { FrameDeferred++; return NotYet; }
        _uploadsThisFrame++;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var id = UploadAsset(t, density);
        _uploadedMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return id;
    }

    /// <summary>Drawn bigger than its uploaded level (the window grew): the image is prepared again on a worker and
    /// swapped in when ready; until then the smaller level goes on drawing.</summary>
    private void Enlarge(ETexture t, Gpu g, float density)
    {
        if (g.Larger == null)
        {
            g.Larger = t.PrepareAgain();
            g.LargerLevel = LevelFor(density, int.MaxValue);
            if (g.Larger == null) g.Level = 0;   // nothing to prepare from: stay as it is
            return;
        }
        if (!g.Larger.IsCompleted || _uploadedMs >= _uploadBudgetMs) return;
        var task = g.Larger;
        g.Larger = null;
        if (!task.IsCompletedSuccessfully || task.Result is not Prepared p) { g.Level = 0; return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int level = Math.Clamp(g.LargerLevel, p.First, p.Levels - 1);
        var tex = UploadLevel(t.Name, t.Width, t.Height, p, level);
        _uploadedMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        NoteUpload(p.Chain.Length);
        lock (_releaseLock) _toRelease.Add(g.Tex);
        g.Tex = tex;
        g.Level = level;
        if (level == 0) t.ForgetEncoded();
    }

    /// <summary>Uploads a texture asset and lets go of its pixels: the GPU copy is the one drawn from now on.
    /// Kept apart from <see cref="TextureId"/> so its closure is not allocated on every cached lookup.</summary>
    private uint UploadAsset(ETexture t, float density)
    {
        if (t.TakeUploadData() is Prepared p)
        {
            // Drawn larger than the level held, it goes up at that level now and a larger one follows (Enlarge).
            int level = Math.Max(LevelFor(density, p.Levels), p.First);
            var g = new Gpu { Tex = UploadLevel(t.Name, t.Width, t.Height, p, level), Level = level };
            if (level == 0) t.ForgetEncoded();
            t.RendererHandle = g;
            NoteUpload(p.Chain.Length);
            t.ReleasePixels();
            t.Unloaded += a =>
            {
                // Released on the render thread at the next frame.
                lock (_releaseLock) _toRelease.Add(g.Tex);
            };
            return g.Tex.Id;
        }
        var tex = Upload(t.Name, t.Width, t.Height, BleedTransparent(t.Pixels, t.Width, t.Height));
        t.RendererHandle = tex;
        NoteUpload((long)t.Width * t.Height * 6);
        t.ReleasePixels();
        t.Unloaded += a =>
        {
            // Released on the render thread at the next frame.
            lock (_releaseLock) _toRelease.Add(tex);
        };
        return tex.Id;
    }

    /// <summary>Uploads now rather than at first draw (used to prepare a screen's textures ahead of it).</summary>
    public void Prepare(ETexture t)
    {
        if (t.IsUnloaded || t.RendererHandle is RTexture or Gpu) return;
        _ = t.Pixels;
        UploadAsset(t, 0);
    }

    /// <summary>The chain from <paramref name="level"/> down: the levels above it never reach the GPU.</summary>
    private static unsafe RTexture UploadLevel(string name, int w, int h, Prepared prepared, int level)
    {
        int offset = LevelOffset(ref w, ref h, prepared.First, level);
        uint id;
        fixed (byte* p = prepared.Chain) id = Rlgl.LoadTexture(p + offset, w, h, PixelFormat.UncompressedR8G8B8A8, prepared.Levels - level);
        return Finish(name, id, w, h, prepared.Levels - level);
    }

    /// <summary>Uploads RGBA pixels with a full mip chain built here: the driver's own mipmap generation is the
    /// slowest step of a first draw under software GL (a 1080 × 1920 background took 180 ms).</summary>
    internal static RTexture Upload(string name, int w, int h, byte[] rgba) =>
        UploadChain(name, w, h, MipChain(rgba, w, h, out int levels), levels);

    private static unsafe RTexture UploadChain(string name, int w, int h, byte[] chain, int levels)
    {
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
        return Finish(name, id, w, h, levels);
    }

    private static RTexture Finish(string name, uint id, int w, int h, int levels)
    {
        var tex = new RTexture { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0) { Log.Error($"renderer: texture {name} could not be uploaded"); return tex; }
        TextureBytes += ChainBytes(w, h, levels, 4);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The image followed by each half-size level down to 1 × 1, box-filtered, levels packed one after
    /// another as the GL upload expects.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] MipChain(byte[] rgba, int w, int h, out int levels) => MipChain(rgba, w, h, 4, out levels);

    /// <summary>The same for any number of bytes per pixel (4: RGBA, 2: grey-alpha).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] MipChain(byte[] rgba, int w, int h, int bpp, out int levels)
    {
        levels = LevelCount(w, h);
        var chain = GC.AllocateUninitializedArray<byte>((int)ChainBytes(w, h, levels, bpp));
        Buffer.BlockCopy(rgba, 0, chain, 0, w * h * bpp);
        int src = 0, sw = w, sh = h, dst = w * h * bpp;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                int r0 = src + y0 * sw * bpp, r1 = src + y1 * sw * bpp, o = dst + y * dw * bpp;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2) * bpp, x1 = Math.Min(sw - 1, x * 2 + 1) * bpp;
                    for (int c = 0; c < bpp; c++)
                        chain[o + x * bpp + c] = (byte)((chain[r0 + x0 + c] + chain[r0 + x1 + c] + chain[r1 + x0 + c] + chain[r1 + x1 + c] + 2) >> 2);
                }
            }
            src = dst; dst += dw * dh * bpp; sw = dw; sh = dh;
        }
        return chain;
    }

    /// <summary>The next level down of an RGBA image, filtered as <see cref="MipChain(byte[], int, int, int, out int)"/> does.</summary>
    internal static byte[] Half(byte[] rgba, int w, int h)
    {
        int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
        var o = GC.AllocateUninitializedArray<byte>(dw * dh * 4);
        for (int y = 0; y < dh; y++)
        {
            int r0 = Math.Min(h - 1, y * 2) * w * 4, r1 = Math.Min(h - 1, y * 2 + 1) * w * 4, d = y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2) * 4, x1 = Math.Min(w - 1, x * 2 + 1) * 4;
                for (int c = 0; c < 4; c++)
                    o[d + x * 4 + c] = (byte)((rgba[r0 + x0 + c] + rgba[r0 + x1 + c] + rgba[r1 + x0 + c] + rgba[r1 + x1 + c] + 2) >> 2);
            }
        }
        return o;
    }

    /// <summary>Fully transparent pixels take the colour of an opaque neighbour, so filtering at edges does not pull
    /// in black fringes. In place: only transparent pixels are written and only visible ones are read.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] BleedTransparent(byte[] px, int w, int h)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= w) continue;
                        int j = (yy * w + xx) * 4;
                        if (px[j + 3] == 0) continue;
                        r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
                    }
                }
                if (n > 0) { px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n); }
            }
        return px;
    }

    /// <summary>Bytes uploaded since the last collection. Upload data is large and short-lived: once a screen's
    /// burst of uploads is over, one compacting collection hands that memory back instead of letting it pile up.</summary>
    private static long _uploadedSinceCollect;

    /// <summary>Counts short-lived upload data (pixels, mip chains, glyph atlases) towards the next collection.</summary>
    internal static void NoteUpload(long bytes) => Interlocked.Add(ref _uploadedSinceCollect, bytes);
    private int _quietFrames;

    /// <summary>The collection after an upload burst runs only in a frame this young when its drawing starts.</summary>
    private const double CollectWithinMs = 4;

    private void CollectAfterUploadBurst()
    {
        if (_uploadedMs > 0) { _quietFrames = 0; return; }
        if (Interlocked.Read(ref _uploadedSinceCollect) < 8L << 20 || ++_quietFrames < 30) return;
        // The pause (10-15 ms) waits for a frame whose update was light, not one that just built a screen.
        if (FrameStartTicks != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(FrameStartTicks).TotalMilliseconds > CollectWithinMs) return;
        Interlocked.Exchange(ref _uploadedSinceCollect, 0);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();   // the driver's copies of the same burst, freed in the C heap
    }

    private void ReleasePending()
    {
        lock (_releaseLock)
        {
            foreach (var t in _toRelease) Unload(t);
            _toRelease.Clear();
        }
        while (ETexture.TryTakeOrphanedHandle(out var h))
            if (h is RTexture t) Unload(t);
            else if (h is Gpu g) Unload(g.Tex);
    }

    private static void Unload(RTexture t)
    {
        if (t.Id != 0) TextureBytes -= ChainBytes(t.Width, t.Height, t.Mipmaps, 4);
        RL.UnloadTexture(t);
    }

    /// <summary>Bytes of content textures the driver holds (under software GL, in the process's own memory).</summary>
    public static long TextureBytes { get; private set; }

    internal static long ChainBytes(int w, int h, int levels, int bpp)
    {
        long total = 0;
        for (int k = 0; k < Math.Max(1, levels); k++) { total += (long)w * h * bpp; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        return total;
    }

    /// <summary>Draws the mesh commands of a list into a render texture of its own and reads it back (text and
    /// scissors are left out: pictures of characters need neither). Runs between frames, on the window's thread.</summary>
    public unsafe ETexture? RenderOffscreen(DrawList list, int w, int h, EColor background)
    {
        var rt = RL.LoadRenderTexture(w, h);
        if (rt.Id == 0) { Log.Error("renderer: no render texture for an off-screen picture"); return null; }
        try
        {
            RL.BeginTextureMode(rt);
            RL.ClearBackground(ToRl(background));
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            _currentShader = "default";
            _recolourSet = new System.Numerics.Vector4(float.NaN);
            _lastTexture = uint.MaxValue;
            var verts = list.Vertices;
            var idx = list.Indices;
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Kind != DrawCommandKind.Mesh || c.IndexCount < 3) continue;
                // No upload budget here: the picture is made once and must not miss a piece.
                uint tex = c.Texture == null || c.Texture.IsUnloaded ? _white
                    : c.Texture.RendererHandle is Gpu g ? g.Tex.Id
                    : c.Texture.RendererHandle is RTexture existing ? existing.Id : UploadAsset(c.Texture, 1f);
                UseShader(c.Material);
                if (_currentShader == "recolour") SetRecolour(c.Params);
                DrawTriangles(tex, verts, idx.Slice(c.FirstIndex, c.IndexCount));
            }
            UseShader(null);
            Rlgl.DrawRenderBatchActive();
            RL.EndTextureMode();
            _lastTexture = uint.MaxValue;
            var img = RL.LoadImageFromTexture(rt.Texture);
            try
            {
                if (img.Width != w || img.Height != h || img.Format != PixelFormat.UncompressedR8G8B8A8) return null;
                var px = new byte[w * h * 4];
                var src = (byte*)img.Data;
                // A render texture is stored bottom row first.
                for (int y = 0; y < h; y++)
                    new ReadOnlySpan<byte>(src + (h - 1 - y) * w * 4, w * 4).CopyTo(px.AsSpan(y * w * 4));
                return new ETexture("Offscreen", w, h, px);
            }
            finally { RL.UnloadImage(img); }
        }
        finally { RL.UnloadRenderTexture(rt); }
    }

    internal static unsafe ETexture Grab(Rect r)
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            // The frame buffer may be larger than the logical screen (high-DPI).
            // The rect is in window pixels (see FrameCapture.Service).
            float sx = (float)img.Width / Screen.WindowWidth, sy = (float)img.Height / Screen.WindowHeight;
            int x0 = (int)(r.X * sx), y0 = (int)(r.Y * sy);
            int w = Math.Max(1, Math.Min(img.Width - x0, (int)(r.Width * sx)));
            int h = Math.Max(1, Math.Min(img.Height - y0, (int)(r.Height * sy)));
            var px = new byte[w * h * 4];
            var src = (byte*)img.Data;
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(src + ((y0 + y) * img.Width + x0) * 4, w * 4).CopyTo(px.AsSpan(y * w * 4));
            // The window is opaque: drop whatever alpha the frame buffer kept.
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            return new ETexture("Capture", w, h, px);
        }
        finally { RL.UnloadImage(img); }
    }

    public void Dispose()
    {
        ETexture.PrepareOnWorker = null;
        ReleasePending();
        _fonts.Dispose();
        if (_greyOk) RL.UnloadShader(_grey);
        if (_cutoutOk) RL.UnloadShader(_cutout);
        if (_recolourOk) RL.UnloadShader(_recolour);
        foreach (var v in _veiled) if (RL.IsShaderValid(v)) RL.UnloadShader(v);
    }
}
