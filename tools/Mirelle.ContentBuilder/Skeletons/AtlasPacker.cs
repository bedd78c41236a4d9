using SkiaSharp;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>Shelf packing of crops into pages: tallest first, rows left to right, a new page when a page is full.</summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public sealed record Placement(int Page, SKRectI Rect);

    public sealed class Result
    {
        public required List<(int Width, int Height)> PageSizes { get; init; }
        public required Placement[] Placements { get; init; }
    }

    /// <summary>Places rectangles of the given sizes. Throws ArgumentException for one larger than a page.</summary>
    public static Result Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxPage)
    {
        var placements = new Placement[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        if (sizes.Count == 0) return new Result { PageSizes = pages, Placements = placements };
        foreach (var (w, h) in sizes)
            if (w + Padding * 2 > maxPage || h + Padding * 2 > maxPage)
                throw new ArgumentException($"a {w}×{h} px piece does not fit a {maxPage} px page");

        // Page width: wide enough for the widest piece and roughly square for the total area.
        long area = sizes.Sum(s => (long)(s.Width + Padding) * (s.Height + Padding));
        int widest = sizes.Max(s => s.Width) + Padding * 2;
        int width = Math.Min(maxPage, Math.Max(widest, NextPow2((int)Math.Ceiling(Math.Sqrt(area) * 1.1))));

        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i).ToArray();
        int page = 0, x = Padding, y = Padding, rowH = 0, usedH = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > width) { x = Padding; y += rowH + Padding; rowH = 0; }
            if (y + h + Padding > maxPage)
            {
                pages.Add((width, Align4(usedH)));
                page++; x = Padding; y = Padding; rowH = 0; usedH = 0;
            }
            placements[i] = new Placement(page, SKRectI.Create(x, y, w, h));
            x += w + Padding;
            rowH = Math.Max(rowH, h);
            usedH = Math.Max(usedH, y + h + Padding);
        }
        pages.Add((width, Align4(usedH)));
        return new Result { PageSizes = pages, Placements = placements };
    }

    private static int NextPow2(int v) { int p = 64; while (p < v) p <<= 1; return p; }
    private static int Align4(int v) => (v + 3) & ~3;
}
