namespace Mirelle.Engine.Assets;

/// <summary>Where an image shows and where it is solid, on a coarse grid: a renderer trims a quad to the part of its
/// image that has any visible pixel, and knows which part of a quad hides what is under it. Built once per image
/// (on the decoding worker); the answers are conservative, never cutting a visible pixel nor calling a see-through
/// one solid.</summary>
public sealed class AlphaCoverage
{
    /// <summary>Cells along the longer side at most: the tables stay a few kilobytes whatever the image.</summary>
    public const int MaxCells = 128;

    private readonly int _w, _h, _cell, _gw, _gh;
    // Summed-area tables over the cells, (gw + 1) × (gh + 1): cells with any visible pixel, cells with only solid ones.
    private readonly ushort[] _any, _solid;

    private AlphaCoverage(int w, int h, int cell)
    {
        _w = w; _h = h; _cell = cell;
        _gw = (w + cell - 1) / cell; _gh = (h + cell - 1) / cell;
        _any = new ushort[(_gw + 1) * (_gh + 1)];
        _solid = new ushort[(_gw + 1) * (_gh + 1)];
    }

    public int Width => _w;
    public int Height => _h;

    /// <summary>The coverage of RGBA pixels, rows top to bottom.</summary>
    public static AlphaCoverage Of(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int cell = Math.Max(1, (Math.Max(w, h) + MaxCells - 1) / MaxCells);
        var c = new AlphaCoverage(w, h, cell);
        var any = new bool[c._gw * c._gh];
        var holey = new bool[c._gw * c._gh];
        for (int y = 0; y < h; y++)
        {
            int row = y / cell * c._gw;
            var line = rgba.Slice(y * w * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                byte a = line[x * 4 + 3];
                int k = row + x / cell;
                if (a != 0) any[k] = true;
                if (a != 255) holey[k] = true;
            }
        }
        int s = c._gw + 1;
        for (int y = 0; y < c._gh; y++)
            for (int x = 0; x < c._gw; x++)
            {
                int k = y * c._gw + x;
                c._any[(y + 1) * s + x + 1] = (ushort)((any[k] ? 1 : 0) + c._any[y * s + x + 1] + c._any[(y + 1) * s + x] - c._any[y * s + x]);
                c._solid[(y + 1) * s + x + 1] = (ushort)((holey[k] ? 0 : 1) + c._solid[y * s + x + 1] + c._solid[(y + 1) * s + x] - c._solid[y * s + x]);
            }
        return c;
    }

    private int Count(ushort[] t, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return 0;
        int s = _gw + 1;
        return t[y1 * s + x1] - t[y0 * s + x1] - t[y1 * s + x0] + t[y0 * s + x0];
    }

    /// <summary>Narrows the texture-space rect (0..1, v down) to the part with any visible pixel, widened by
    /// <paramref name="padTexels"/> for filtering and smaller mip levels and kept inside the rect. False when no pixel
    /// of it shows.</summary>
    public bool TrimToVisible(ref float u0, ref float v0, ref float u1, ref float v1, float padTexels)
    {
        int x0 = Math.Clamp((int)MathF.Floor(u0 * _w / _cell), 0, _gw), x1 = Math.Clamp((int)MathF.Ceiling(u1 * _w / _cell), 0, _gw);
        int y0 = Math.Clamp((int)MathF.Floor(v0 * _h / _cell), 0, _gh), y1 = Math.Clamp((int)MathF.Ceiling(v1 * _h / _cell), 0, _gh);
        if (Count(_any, x0, y0, x1, y1) == 0) return false;
        // The first and last rows and columns of cells that hold a visible pixel.
        int top = First(y0, y1, 0, x0, y0, x1, y1);
        int bottom = First(y0, y1, 1, x0, y0, x1, y1) - 1;
        int left = First(x0, x1, 2, x0, top, x1, bottom + 1);
        int right = First(x0, x1, 3, x0, top, x1, bottom + 1) - 1;
        float pu = padTexels / _w, pv = padTexels / _h;
        u0 = MathF.Max(u0, (float)left * _cell / _w - pu);
        u1 = MathF.Min(u1, (float)(right + 1) * _cell / _w + pu);
        v0 = MathF.Max(v0, (float)top * _cell / _h - pv);
        v1 = MathF.Min(v1, (float)(bottom + 1) * _cell / _h + pv);
        return u1 > u0 && v1 > v0;
    }

    /// <summary>Whether any pixel of the texture-space rect, widened by <paramref name="padTexels"/>, shows.</summary>
    public bool Shows(float u0, float v0, float u1, float v1, float padTexels)
    {
        float pu = padTexels / _w, pv = padTexels / _h;
        int x0 = Math.Clamp((int)MathF.Floor((u0 - pu) * _w / _cell), 0, _gw), x1 = Math.Clamp((int)MathF.Ceiling((u1 + pu) * _w / _cell), 0, _gw);
        int y0 = Math.Clamp((int)MathF.Floor((v0 - pv) * _h / _cell), 0, _gh), y1 = Math.Clamp((int)MathF.Ceiling((v1 + pv) * _h / _cell), 0, _gh);
        return Count(_any, x0, y0, x1, y1) > 0;
    }

    /// <summary>A large part of the texture-space rect that is solid through and through, moved in by
    /// <paramref name="padTexels"/> from its edges; false when there is none. Only whole cells inside the rect count,
    /// and the rect is narrowed a row or column of cells at a time on the side with the most that are not solid
    /// (a card's rounded corners, a badge's glow), so the answer is a rect of solid cells.</summary>
    public bool SolidInside(ref float u0, ref float v0, ref float u1, ref float v1, float padTexels)
    {
        int x0 = Math.Clamp((int)MathF.Ceiling(u0 * _w / _cell), 0, _gw), x1 = Math.Clamp((int)MathF.Floor(u1 * _w / _cell), 0, _gw);
        int y0 = Math.Clamp((int)MathF.Ceiling(v0 * _h / _cell), 0, _gh), y1 = Math.Clamp((int)MathF.Floor(v1 * _h / _cell), 0, _gh);
        while (true)
        {
            int cw = x1 - x0, ch = y1 - y0;
            if (cw <= 0 || ch <= 0) return false;
            if (Count(_solid, x0, y0, x1, y1) == cw * ch) break;
            // The share of each edge's cells that are not solid; the worst edge goes.
            float top = 1 - Count(_solid, x0, y0, x1, y0 + 1) / (float)cw, bottom = 1 - Count(_solid, x0, y1 - 1, x1, y1) / (float)cw;
            float left = 1 - Count(_solid, x0, y0, x0 + 1, y1) / (float)ch, right = 1 - Count(_solid, x1 - 1, y0, x1, y1) / (float)ch;
            float worst = MathF.Max(MathF.Max(top, bottom), MathF.Max(left, right));
            if (worst == top) y0++;
            else if (worst == bottom) y1--;
            else if (worst == left) x0++;
            else x1--;
        }
        float pu = padTexels / _w, pv = padTexels / _h;
        float a0 = (float)x0 * _cell / _w + pu, a1 = (float)Math.Min(x1 * _cell, _w) / _w - pu;
        float b0 = (float)y0 * _cell / _h + pv, b1 = (float)Math.Min(y1 * _cell, _h) / _h - pv;
        if (a1 <= a0 || b1 <= b0) return false;
        u0 = a0; u1 = a1; v0 = b0; v1 = b1;
        return true;
    }

    /// <summary>The first index m in [lo, hi) where the band test holds (hi when it never does): 0, the rows up to m
    /// hold a visible cell; 1, the rows from m hold none; 2 and 3 the same for columns.</summary>
    private int First(int lo, int hi, int band, int x0, int y0, int x1, int y1)
    {
        while (lo < hi)
        {
            int m = (lo + hi) >> 1;
            bool holds = band switch
            {
                0 => Count(_any, x0, y0, x1, m + 1) > 0,
                1 => Count(_any, x0, m, x1, y1) == 0,
                2 => Count(_any, x0, y0, m + 1, y1) > 0,
                _ => Count(_any, m, y0, x1, y1) == 0,
            };
            if (holds) hi = m; else lo = m + 1;
        }
        return lo;
    }
}
