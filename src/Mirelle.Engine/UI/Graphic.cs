using System.Numerics;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.UI;

/// <summary>Something a canvas draws in its object's rect: a colour, an optional material, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IRequiresRect
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Null draws with the default material; <see cref="Material.Grey"/> draws in greys.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether pointer raycasts stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shortcut to the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Extra tint a button's press feedback puts on its target, on top of <see cref="Color"/>.</summary>
    [Transient] public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to emit: own colour × tint × material tint, alpha × the groups' alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        if (Material != null) c *= Material.Color;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>The material to put in the draw list (null for the default one, so batches merge).</summary>
    protected Material? DrawMaterial => Material == null || ReferenceEquals(Material, Material.Default) ? null : Material;

    protected internal abstract void Draw(UiDrawContext ctx, float groupAlpha);

    /// <summary>True when a point in canvas (world) units lies on this graphic.</summary>
    public virtual bool HitTest(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return RectTransform.Rect.Contains(local);
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Draws a sprite (or a plain colour without one) stretched, 9-sliced or partly filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    public Sprite? Sprite { get => _sprite; set { _sprite = value; SpriteMissing = false; } }

    /// <summary>Its template named a sprite that could not be read: it draws nothing (rather than a plain quad) and
    /// still takes taps, until a sprite is set.</summary>
    public bool SpriteMissing { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    private float _fill = 1f;
    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    public bool FillCenter { get; set; } = true;

    /// <summary>A colourway drawn by the "recolour" material (see <see cref="Material.Recolour"/>); default = none.
    /// Only for an image with no material of its own.</summary>
    [Transient] public Vector4 Recolour { get; set; }

    private Material? ImageMaterial => Recolour != default && DrawMaterial == null ? Material.Recolour : DrawMaterial;

    /// <summary>Sizes the rect to the sprite's pixel size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (SpriteMissing) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        var rect = RectTransform.Rect;
        if (rect.Width == 0 || rect.Height == 0) return;
        var m = ctx.ToScreen(Transform);
        var tex = Sprite?.Texture;
        GetUv(out var uv0, out var uv1);
        if (Material is { Shader: "cutout" } cut)
        {
            DrawCutout(ctx, m, rect, tex, uv0, uv1, color, cut);
            return;
        }
        if (ReferenceEquals(ImageMaterial, Material.Recolour)) ctx.List.BeginMesh(tex, Material.Recolour, Recolour);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.HasBorder:
                DrawSliced(ctx, m, rect, tex, uv0, uv1, color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, m, rect, tex, uv0, uv1, color);
                break;
            default:
                if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite.Width / Sprite.Height);
                Quad(ctx, m, tex, rect.XMin, rect.YMin, rect.XMax, rect.YMax, uv0.X, uv1.Y, uv1.X, uv0.Y, color);
                break;
        }
    }

    /// <summary>uv0 = top-left, uv1 = bottom-right of the sprite in texture coordinates (v grows downwards).</summary>
    private void GetUv(out Vector2 uv0, out Vector2 uv1)
    {
        if (Sprite == null) { uv0 = Vector2.Zero; uv1 = Vector2.One; return; }
        var t = Sprite.Texture;
        var r = Sprite.Rect;
        uv0 = new Vector2(r.X / t.Width, r.Y / t.Height);
        uv1 = new Vector2(r.XMax / t.Width, r.YMax / t.Height);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0 || float.IsNaN(aspect)) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.Center.X - w * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - h * 0.5f, r.Width, h);
    }

    /// <summary>An axis-aligned quad in local space: x0,y0 bottom-left, x1,y1 top-right; u/v at the bottom-left and top-right.</summary>
    private void Quad(UiDrawContext ctx, in Matrix3x2 m, Texture2D? tex, float x0, float y0, float x1, float y1,
                      float u0, float vBottom, float u1, float vTop, Color c)
    {
        if (x1 <= x0 || y1 <= y0) return;
        ctx.List.AddQuad(tex, ImageMaterial,
            Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x1, y1), m),
            Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x0, y0), m),
            new Vector2(u0, vTop), new Vector2(u1, vBottom), c);
    }

    private void DrawSliced(UiDrawContext ctx, in Matrix3x2 m, Rect rect, Texture2D? tex, Vector2 uv0, Vector2 uv1, Color c)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // Borders shrink together when the rect is smaller than they are.
        float sx = l + r > rect.Width ? rect.Width / (l + r) : 1f;
        float sy = bo + t > rect.Height ? rect.Height / (bo + t) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + l * sx, rect.XMax - r * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bo * sy, rect.YMax - t * sy, rect.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = [uv0.X, uv0.X + l / tw, uv1.X - r / tw, uv1.X];
        Span<float> vs = [uv1.Y, uv1.Y - bo / th, uv0.Y + t / th, uv0.Y]; // bottom to top
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                Quad(ctx, m, tex, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi], us[xi + 1], vs[yi + 1], c);
            }
    }

    private void DrawFilled(UiDrawContext ctx, in Matrix3x2 m, Rect rect, Texture2D? tex, Vector2 uv0, Vector2 uv1, Color c)
    {
        float f = _fill;
        if (f <= 0f) return;
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite.Width / Sprite.Height);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float x0 = rect.XMin, x1 = rect.XMax, u0 = uv0.X, u1 = uv1.X;
                if (FillOrigin == 1) { x0 = x1 - rect.Width * f; u0 = u1 - (uv1.X - uv0.X) * f; }
                else { x1 = x0 + rect.Width * f; u1 = u0 + (uv1.X - uv0.X) * f; }
                Quad(ctx, m, tex, x0, rect.YMin, x1, rect.YMax, u0, uv1.Y, u1, uv0.Y, c);
                break;
            }
            case FillMethod.Vertical:
            {
                float y0 = rect.YMin, y1 = rect.YMax, vb = uv1.Y, vt = uv0.Y;
                if (FillOrigin == 1) { y0 = y1 - rect.Height * f; vb = vt + (uv1.Y - uv0.Y) * f; }
                else { y1 = y0 + rect.Height * f; vt = vb - (uv1.Y - uv0.Y) * f; }
                Quad(ctx, m, tex, rect.XMin, y0, rect.XMax, y1, uv0.X, vb, uv1.X, vt, c);
                break;
            }
            default:
                DrawRadial(ctx, m, rect, tex, uv0, uv1, c, f);
                break;
        }
    }

    /// <summary>The rect with a round hole: "_Center" (local space, canvas units) and "_Slider" (radius) of the material.
    /// Drawn as a ring of quads from the hole's rim out to the rect's edge, so the hole is there without a shader too;
    /// the command carries the hole in screen pixels, and the window's cut-out shader rounds and softens the rim.</summary>
    private void DrawCutout(UiDrawContext ctx, in Matrix3x2 m, Rect rect, Texture2D? tex, Vector2 uv0, Vector2 uv1, Color c, Material cut)
    {
        var cv = cut.GetVector("_Center");
        var ctr = new Vector2(Math.Clamp(cv.X, rect.XMin, rect.XMax), Math.Clamp(cv.Y, rect.YMin, rect.YMax));
        float radius = MathF.Max(0, cut.GetFloat("_Slider"));
        const float Feather = 3f;
        // Even steps round the rim plus the directions of the four corners, so the outer edge keeps the corners.
        Span<float> angles = stackalloc float[69];
        int n = 0;
        for (int i = 0; i < 64; i++) angles[n++] = i * MathF.PI * 2f / 64;
        Span<Vector2> corners = [new(rect.XMin, rect.YMin), new(rect.XMax, rect.YMin), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMax)];
        foreach (var k in corners)
        {
            var d = k - ctr;
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X);
            angles[n++] = a < 0 ? a + MathF.PI * 2f : a;
        }
        angles = angles[..n];
        angles.Sort();
        var mm = m;
        int steps = n;
        var list = ctx.List;
        list.BeginMesh(tex, cut);
        var sc = Vector2.Transform(ctr, mm);
        float scale = new Vector2(mm.M11, mm.M12).Length();
        list.SetParams(new Vector4(sc.X, sc.Y, radius * scale, SoftRim * scale));
        int first = list.AddVertices((steps + 1) * 3);
        var clear = c.WithAlpha(0);
        for (int i = 0; i <= steps; i++)
        {
            float a = angles[i % steps];
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float reach = RayToEdge(ctr, dir, rect);
            float r0 = MathF.Min(radius, reach), r1 = MathF.Min(radius + Feather, reach);
            Put(list, first + i * 3, ctr + dir * r0, clear);
            Put(list, first + i * 3 + 1, ctr + dir * r1, c);
            Put(list, first + i * 3 + 2, ctr + dir * reach, c);
        }
        for (int i = 0; i < steps; i++)
        {
            int a = first + i * 3, b = a + 3;
            for (int k = 0; k < 2; k++)
            {
                list.AddIndex(a + k); list.AddIndex(b + k); list.AddIndex(b + k + 1);
                list.AddIndex(a + k); list.AddIndex(b + k + 1); list.AddIndex(a + k + 1);
            }
        }
        list.EndMesh();

        void Put(Rendering.DrawList l, int at, Vector2 local, Color col)
        {
            float u = uv0.X + (local.X - rect.XMin) / rect.Width * (uv1.X - uv0.X);
            float v = uv1.Y - (local.Y - rect.YMin) / rect.Height * (uv1.Y - uv0.Y);
            l.VertexAt(at) = new Rendering.DrawVertex(Vector2.Transform(local, mm), new Vector2(u, v), col);
        }
    }

    /// <summary>Width of the cut-out's soft rim in canvas units (the shader's fade from the hole to full dark).</summary>
    public const float SoftRim = 14f;

    /// <summary>Distance from a point inside a rect to its edge along a direction.</summary>
    private static float RayToEdge(Vector2 p, Vector2 d, Rect r)
    {
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - p.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - p.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - p.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - p.Y) / d.Y);
        return float.IsInfinity(t) ? 0 : MathF.Max(0, t);
    }

    /// <summary>A fan from the centre over the filled angle, worked out in a unit square so that an eighth of a turn
    /// reaches a corner whatever the aspect, then mapped to the rect and the sprite's uv.</summary>
    private void DrawRadial(UiDrawContext ctx, in Matrix3x2 m, Rect rect, Texture2D? tex, Vector2 uv0, Vector2 uv1, Color c, float f)
    {
        // Start direction by origin: bottom, right, top, left; angles counter-clockwise from +x.
        float start = (FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = f * MathF.PI * 2f;
        Span<Vector2> pts = stackalloc Vector2[12];
        int n = 0;
        pts[n++] = Vector2.Zero;
        pts[n++] = OnSquare(start);
        // Corners of the square passed on the way, at odd multiples of 45°.
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4 + k * MathF.PI / 2;
            float d = Normalise((a - start) * dir);
            if (d > 0 && d < sweep) pts[n++] = Corner(a);
        }
        // Sort the corners by their distance along the sweep (there are at most four).
        SortBySweep(pts.Slice(2, n - 2), start, dir);
        pts[n++] = OnSquare(start + dir * sweep);

        var list = ctx.List;
        list.BeginMesh(tex, ImageMaterial);
        int first = list.AddVertices(n);
        var ctr = rect.Center;
        var half = rect.Size * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var local = new Vector2(ctr.X + p.X * half.X, ctr.Y + p.Y * half.Y);
            var uv = new Vector2(uv0.X + (p.X + 1) * 0.5f * (uv1.X - uv0.X), uv1.Y - (p.Y + 1) * 0.5f * (uv1.Y - uv0.Y));
            list.VertexAt(first + i) = new Rendering.DrawVertex(Vector2.Transform(local, m), uv, c);
        }
        for (int i = 1; i < n - 1; i++) { list.AddIndex(first); list.AddIndex(first + i); list.AddIndex(first + i + 1); }
        list.EndMesh();

        static float Normalise(float a)
        {
            a %= MathF.PI * 2f;
            return a < 0 ? a + MathF.PI * 2f : a;
        }
        static Vector2 OnSquare(float a)
        {
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            float k = 1f / MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
            return new Vector2(Math.Clamp(cx * k, -1, 1), Math.Clamp(cy * k, -1, 1));
        }
        static Vector2 Corner(float a) => new(MathF.Cos(a) >= 0 ? 1 : -1, MathF.Sin(a) >= 0 ? 1 : -1);
        static void SortBySweep(Span<Vector2> s, float start, float dir)
        {
            for (int i = 1; i < s.Length; i++)
                for (int j = i; j > 0 && Key(s[j], start, dir) < Key(s[j - 1], start, dir); j--)
                    (s[j], s[j - 1]) = (s[j - 1], s[j]);
        }
        static float Key(Vector2 p, float start, float dir) => Normalise((MathF.Atan2(p.Y, p.X) - start) * dir);
    }
}
