/*
 * Turns one SVG drawing into cropped bitmaps, one for each attachment. The SvgSlicer constructor
 * parses and checks the text, sets the picture size from the viewBox and fills Attachments from
 * the groups whose id is a known slot name. The entries of that list supply the arguments for
 * Render, which isolates one attachment, draws it and cuts it to its visible pixels. Render edits
 * a copy of the parsed document, so calls do not affect one another and can come in any order. The
 * Crop it returns owns its bitmap and has to be disposed by the receiver.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>A rendered attachment: its pixels cropped to what is visible and where that crop lies on the canvas.</summary>
public sealed class Crop : IDisposable
{
    public required string Slot { get; init; }
    public required string Name { get; init; }
    public required SKBitmap Bitmap { get; init; }
    /// <summary>Canvas rectangle of the crop (user units, y down).</summary>
    public required SKRect Canvas { get; init; }

    public void Dispose() => Bitmap.Dispose();
}

/// <summary>Finds the slot groups of a canvas SVG and renders each attachment alone.</summary>
public sealed class SvgSlicer
{
    /// <summary>
    /// Elements that define or describe things without drawing anything where they stand. Render
    /// leaves them in place when it strips siblings, because the group it keeps may use a gradient,
    /// clip path or style declared beside it. Names are compared without their XML namespace.
    /// </summary>
    private static readonly HashSet<string> NonDrawing = new(StringComparer.Ordinal)
    {
        "defs", "style", "title", "desc", "metadata", "linearGradient", "radialGradient", "clipPath", "mask",
        "pattern", "symbol", "filter", "marker", "font", "font-face",
    };

    private readonly XDocument _doc;
    private readonly string _shown;
    private readonly string _art;

    public float ViewX { get; }
    public float ViewY { get; }
    public float ViewWidth { get; }
    public float ViewHeight { get; }

    /// <summary>Attachments per slot, in document order: (slot, attachment name, element id or null for the whole group).</summary>
    public List<(string Slot, string Name, string? ChildId)> Attachments { get; } = new();

    /// <summary><paramref name="shown"/> is the file errors are reported against, <paramref name="art"/> the SVG's name in messages.</summary>
    public SvgSlicer(string svgText, string shown, string art, IReadOnlySet<string> slotNames)
    {
        _shown = shown;
        _art = art;
        try
        {
            _doc = XDocument.Parse(svgText, LoadOptions.None);
        }
        catch (XmlException e) { throw new SkeletonSourceException(shown, $"{art}: bad SVG: {e.Message}"); }
        var root = _doc.Root!;
        if (root.Name.LocalName != "svg") throw new SkeletonSourceException(shown, $"{art}: the root element is not <svg>");
        // A missing viewBox splits into no parts and so fails the length test below.
        var vb = ((string?)root.Attribute("viewBox") ?? "").Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        // Width and height must be above zero, while x and y may be negative: "-50 -100 200 300"
        // gives ViewX -50 and ViewWidth 200.
        if (vb.Length != 4 || !float.TryParse(vb[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ||
            !float.TryParse(vb[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
            throw new SkeletonSourceException(shown, $"{art}: the <svg> needs a viewBox \"x y width height\"");
        ViewX = float.Parse(vb[0], CultureInfo.InvariantCulture);
        ViewY = float.Parse(vb[1], CultureInfo.InvariantCulture);
        ViewWidth = w; ViewHeight = h;
        // Picture units = user units.
        root.SetAttributeValue("width", w.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", h.ToString(CultureInfo.InvariantCulture));

        // Render finds groups again by id in a copy of the document and takes the first match, so
        // a repeated id could pick the wrong element.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var el in root.Descendants())
        {
            var id = (string?)el.Attribute("id");
            if (id == null) continue;
            if (!seen.Add(id)) throw new SkeletonSourceException(shown, $"{art}: the id \"{id}\" is used twice");
        }
        foreach (var g in root.Descendants().Where(e => e.Name.LocalName == "g"))
        {
            var id = (string?)g.Attribute("id");
            if (id == null || !slotNames.Contains(id)) continue;
            // A group is skipped if it or any ancestor is a reference. This comes before the
            // nesting test, so a slot group inside a mannequin is ignored even when the mannequin
            // itself sits in a slot group.
            if (g.AncestorsAndSelf().Any(IsReference)) continue;
            if (g.Ancestors().Any(a => a.Name.LocalName == "g" && slotNames.Contains((string?)a.Attribute("id") ?? "")))
                throw new SkeletonSourceException(shown, $"{art}: slot group \"{id}\" sits inside another slot group");
            // Only direct child groups with an id count as attachments. A slot "hand" holding
            // groups "open" and "fist" gives (hand, open, open) and (hand, fist, fist); with no
            // such child it gives (hand, hand, null).
            var named = g.Elements().Where(c => c.Name.LocalName == "g" && c.Attribute("id") != null).ToList();
            if (named.Count == 0) Attachments.Add((id, id, null));
            else foreach (var c in named) Attachments.Add((id, (string)c.Attribute("id")!, (string)c.Attribute("id")!));
        }
    }

    /// <summary>
    /// Evaluated anew on each enumeration; a slot with several attachments is listed once.
    /// </summary>
    public IEnumerable<string> SlotGroups => Attachments.Select(a => a.Slot).Distinct();

    /// <summary>Renders one attachment alone at <paramref name="pixelsPerUnit"/> and crops it to its visible pixels plus a 1 px margin.</summary>
    public Crop Render(string slot, string name, string? childId, float pixelsPerUnit)
    {
        // The steps below delete elements and attributes, so they work on a deep copy and leave
        // _doc whole for the next attachment.
        var doc = new XDocument(_doc);
        // First throws if no group has this id, so slot and childId should come from an entry of
        // Attachments.
        var group = doc.Root!.Descendants().First(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == slot);
        // Keep the chain from the root to the slot group; drop every other drawing element along it.
        for (XElement? node = group; node != null && node != doc.Root; node = node.Parent)
        {
            // ToList takes a snapshot, since removing elements while walking the lazy query would
            // upset the walk. For a root holding a, b and c with the slot group inside b, the
            // first round clears the rest of b and the second removes a and c.
            foreach (var sib in node.Parent!.Elements().Where(s => s != node && !NonDrawing.Contains(s.Name.LocalName)).ToList())
                sib.Remove();
        }
        XElement target = group;
        if (childId != null)
        {
            // Only the other named groups go. Loose shapes and groups without an id stay, so they
            // appear in each attachment of the slot.
            foreach (var c in group.Elements().Where(c => c.Name.LocalName == "g" && c.Attribute("id") != null && (string)c.Attribute("id")! != childId).ToList())
                c.Remove();
            target = group.Elements().First(c => (string?)c.Attribute("id") == childId);
        }
        // Alternatives are often hidden on the canvas so it shows the setup look; rendered alone, they show.
        for (XElement? node = target; node != null; node = node.Parent) Unhide(node);

        // Rounded up so that a partly covered last column or row is kept: 33.3 units at 2 pixels
        // per unit is 66.6, which becomes 67.
        int pw = (int)MathF.Ceiling(ViewWidth * pixelsPerUnit), ph = (int)MathF.Ceiling(ViewHeight * pixelsPerUnit);
        using var full = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(full))
        {
            canvas.Clear(SKColors.Transparent);
            using var svg = new SKSvg();
            var pic = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting))
                      ?? throw new SkeletonSourceException(_shown, $"{_art}: attachment {name}: the SVG did not render");
            canvas.Scale(pixelsPerUnit);
            canvas.DrawPicture(pic);
        }
        var bounds = AlphaBounds(full);
        if (bounds.IsEmpty) throw new SkeletonSourceException(_shown, $"{_art}: attachment \"{name}\" of slot \"{slot}\" draws nothing");
        // The margin stops at the bitmap's edges. Visible columns 10 to 19 have bounds 10 to 20
        // and become 9 to 21, but a left edge at 0 stays at 0.
        var r = SKRectI.Create(Math.Max(0, bounds.Left - 1), Math.Max(0, bounds.Top - 1), 0, 0);
        r.Right = Math.Min(pw, bounds.Right + 1);
        r.Bottom = Math.Min(ph, bounds.Bottom + 1);
        var crop = new SKBitmap(new SKImageInfo(r.Width, r.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!full.ExtractSubset(crop, r)) throw new InvalidOperationException("crop failed");
        // ExtractSubset shares pixels with the full bitmap; copy so the crop outlives it.
        var owned = crop.Copy();
        crop.Dispose();
        // Pixel edges are turned back into user units by dividing by the scale and adding the
        // viewBox origin. With ViewX -50, 2 pixels per unit and a left edge at pixel 9, the canvas
        // left is -50 + 4.5 = -45.5.
        return new Crop
        {
            Slot = slot, Name = name, Bitmap = owned,
            Canvas = new SKRect(ViewX + r.Left / pixelsPerUnit, ViewY + r.Top / pixelsPerUnit, ViewX + r.Right / pixelsPerUnit, ViewY + r.Bottom / pixelsPerUnit),
        };
    }

    /// <summary>A reference drawing (a mannequin under an item, guides): never packed, even if it holds slot groups.</summary>
    private static bool IsReference(XElement e) =>
        (string?)e.Attribute("id") is { } id && (id == "mannequin" || id.StartsWith("guide", StringComparison.Ordinal));

    /// <summary>
    /// Removes hiding set by attribute or inline style on this one element. Render calls it for the
    /// target and each ancestor, because display "none" on a parent hides everything below it.
    /// Elements hidden deeper inside the target stay hidden.
    /// </summary>
    private static void Unhide(XElement e)
    {
        if ((string?)e.Attribute("display") == "none") e.SetAttributeValue("display", null);
        if ((string?)e.Attribute("visibility") is "hidden" or "collapse") e.SetAttributeValue("visibility", null);
        if ((string?)e.Attribute("style") is { } style)
        {
            // "fill:red; display:none" becomes "fill:red". If nothing is left, the null value
            // removes the attribute.
            var kept = style.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(d => !IsHiding(d)).ToArray();
            e.SetAttributeValue("style", kept.Length == 0 ? null : string.Join(";", kept));
        }

        static bool IsHiding(string decl)
        {
            var parts = decl.Split(':', 2, StringSplitOptions.TrimEntries);
            return parts.Length == 2 && ((parts[0] == "display" && parts[1] == "none") || (parts[0] == "visibility" && parts[1] is "hidden" or "collapse"));
        }
    }

    /// <summary>
    /// Finds the smallest rectangle around pixels whose alpha is not zero, with right and bottom
    /// exclusive. It reads alpha as the fourth byte of each pixel, so the bitmap must be Rgba8888,
    /// as the one made in Render is.
    /// </summary>
    private static SKRectI AlphaBounds(SKBitmap bmp)
    {
        var px = bmp.GetPixelSpan();
        // Rows are stepped by RowBytes, since a row in memory may be longer than its pixels.
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * stride, w * 4);
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
                if (row[x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            // The scan from the right stops at the pixel already found from the left at the
            // latest, so last is set whenever this loop runs.
            for (int x = w - 1; x >= first; x--)
                if (row[x * 4 + 3] != 0) { last = x; break; }
            if (y < y0) y0 = y;
            y1 = y;
            if (first < x0) x0 = first;
            if (last > x1) x1 = last;
        }
        // x1 is still -1 if no row had a visible pixel. One visible pixel at (3, 5) gives the
        // rectangle 3, 5, 4, 6.
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }
}
