/*
 * Compiles a skeleton source into packed runtime bytes plus a material JSON. Compile drives one
 * Job whose stages share state and must run in order: bones give transforms and indices, art and
 * slots decide what is drawn, crops and atlas make the pages, and the skin ties each crop to its
 * bones. Animations are converted last, checked against the names those stages collected. Canvas y
 * points down and skeleton y up, so y values and angles change sign on the way. Mistakes in the
 * source are thrown as SkeletonSourceException with the shown file name.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mirelle.Engine.Skeletal;
using SkiaSharp;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>
/// Result of one compile. Data already contains the atlas pages as PNG, Material is JSON in UTF-8,
/// and the two counts only report how many crops and pages went in.
/// </summary>
public sealed class CompiledSkeleton
{
    public required byte[] Data { get; init; }
    public required byte[] Material { get; init; }
    public required int Attachments { get; init; }
    public required int Pages { get; init; }
}

/// <summary>Turns a skeleton source (canvas coordinates) into the packed runtime data (skeleton space, see FORMAT.md).</summary>
public static class SkeletonCompiler
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Setup world transform of a bone in skeleton space: world = M * local + T.</summary>
    private readonly record struct World(float A, float B, float C, float D, float X, float Y)
    {
        public static readonly World Identity = new(1, 0, 0, 1, 0, 0);

        /// <summary>
        /// Inverse of the transform: subtract T, then apply the inverse 2×2 matrix, which needs a
        /// non-zero determinant. For a bone turned 90° (A 0, B -1, C 1, D 0) at (10, 0), the point
        /// (10, 5) gives x 0, y 5, det 1 and the local point (5, 0).
        /// </summary>
        public Vector2 ToLocal(Vector2 p)
        {
            float det = A * D - B * C, x = p.X - X, y = p.Y - Y;
            return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
        }

        /// <summary>
        /// Angle of the bone's local x axis, the matrix column (A, C), in degrees.
        /// </summary>
        public float Rotation => MathF.Atan2(C, A) / Deg;

        public Vector2 Position => new(X, Y);

        /// <summary>
        /// Builds the local matrix, scale first and then rotation, and multiplies it by this one.
        /// From Identity with x 3, rotation 90, sx 2 and sy 1, the child's local point (1, 0) lands
        /// at (3, 2).
        /// </summary>
        public World Child(float x, float y, float rotation, float sx, float sy)
        {
            float r = rotation * Deg;
            float la = MathF.Cos(r) * sx, lb = -MathF.Sin(r) * sy, lc = MathF.Sin(r) * sx, ld = MathF.Cos(r) * sy;
            return new World(A * la + B * lc, A * lb + B * ld, C * la + D * lc, C * lb + D * ld, A * x + B * y + X, C * x + D * y + Y);
        }
    }

    /// <summary>Files whose bytes decide the output (for the build cache).</summary>
    public static IEnumerable<string> Inputs(SkeletonSource src, SkeletonSource? baseSrc, string contentRoot, string shown)
    {
        // Being an iterator, this throws for a path outside content/ only once the caller
        // enumerates that far. Of the base only the JSON counts, because a compile takes bones,
        // slots, origin and scale from it but none of its art.
        yield return src.JsonFile;
        if (baseSrc != null) yield return baseSrc.JsonFile;
        if (src.Art != null) yield return ResolveInside(src.Folder, src.Art, contentRoot, shown);
        foreach (var r in src.Rasters) yield return ResolveInside(src.Folder, r.Png, contentRoot, shown);
    }

    public static CompiledSkeleton Compile(SkeletonSource src, SkeletonSource? baseSrc, string contentRoot, string shown, string assetName)
    {
        // Each stage reads what earlier ones left: Slots needs the SVG groups to choose a default
        // attachment and the bone transforms to check bends, Crops needs SlotIndex, Skin needs the
        // placements made by Atlas.
        var job = new Job(src, baseSrc, contentRoot, shown);
        job.Bones();
        job.Art();
        job.Slots();
        try
        {
            job.Crops();
            var pages = job.Atlas();
            var skin = job.Skin();
            // SlotsJson and ConvertAnimations look attachments up in CropList, so this object can
            // only be built after Crops.
            var root = new JsonObject
            {
                ["bones"] = job.BonesJson,
                ["slots"] = job.SlotsJson(),
                ["skins"] = new JsonObject { ["default"] = skin },
                ["animations"] = ConvertAnimations(src.Animations, job.K, job.BoneIndex, job.SlotIndex, job.CropList, shown),
            };
            var bytes = SkeletonFormat.Pack(root.ToJsonString(), pages);
            try
            {
                // Reads the packed bytes back with the engine's own loader, so data it rejects
                // becomes a build error of this source instead of a failure at run time.
                var check = SkeletonData.Load(bytes, assetName);
                check.Unload();
            }
            catch (InvalidDataException e) { throw new SkeletonSourceException(shown, e.Message); }

            // Only tests that the colour parses; the material keeps the text as the source wrote
            // it.
            if (!Mirelle.Engine.Color.TryParseHex(src.MaterialColor, out _)) throw new SkeletonSourceException(shown, $"material: bad colour \"{src.MaterialColor}\"");
            var mat = new JsonObject { ["shader"] = src.Shader, ["color"] = src.MaterialColor }.ToJsonString();
            return new CompiledSkeleton { Data = bytes, Material = Encoding.UTF8.GetBytes(mat), Attachments = job.CropList.Count, Pages = pages.Count };
        }
        finally
        {
            // Runs on failure too: when a later raster is missing, the bitmaps rendered before it
            // are still released.
            foreach (var c in job.CropList) c.Dispose();
        }
    }

    /// <summary>One compile, stage by stage: bones, art, slots, crops, atlas pages, skin (regions and bend meshes).</summary>
    private sealed class Job(SkeletonSource src, SkeletonSource? baseSrc, string contentRoot, string shown)
    {
        // The bones, origin and scale come from the base when there is one.
        private readonly SkeletonSource geo = baseSrc ?? src;
        /// <summary>
        /// Skeleton units per canvas unit; translate keys need it as well as positions.
        /// </summary>
        public float K => geo.Scale;
        /// <summary>
        /// Filled bone by bone while Bones runs, so a parent is found only if it is listed before
        /// its children. The index is also the bone's position in BonesJson and worlds.
        /// </summary>
        public readonly Dictionary<string, int> BoneIndex = new(StringComparer.Ordinal);
        /// <summary>
        /// Position in slots and in the slots JSON. Base slots that this skeleton leaves unfilled
        /// have no entry.
        /// </summary>
        public readonly Dictionary<string, int> SlotIndex = new(StringComparer.Ordinal);
        public readonly JsonArray BonesJson = new();
        /// <summary>
        /// Placements[i] of the atlas belongs to CropList[i], so the order must not change between
        /// Atlas and Skin. Compile disposes the bitmaps.
        /// </summary>
        public readonly List<Crop> CropList = new();
        private World[] worlds = [];
        /// <summary>
        /// Stays null without art; svgAttachments is then empty, so Crops never dereferences it.
        /// </summary>
        private SvgSlicer? slicer;
        private List<(string Slot, string Name, string? ChildId)> svgAttachments = new();
        private readonly List<SourceSlot> slots = new();
        private AtlasPacker.Result packed = null!;

        /// <summary>
        /// Canvas point to skeleton space, with y flipped around the origin. With origin (100, 200)
        /// and scale 0.5, canvas (120, 150) becomes (10, 25): a point above the origin gets a
        /// positive y.
        /// </summary>
        public Vector2 ToSkeleton(float cx, float cy) => new((cx - geo.OriginX) * geo.Scale, (geo.OriginY - cy) * geo.Scale);

        /// <summary>Absolute canvas placements of the bones to local values.</summary>
        public void Bones()
        {
            // The geometry is read from the base alone, so bones, origin or scale given here would
            // have no effect; they are refused instead.
            if (baseSrc != null && src.Bones.Count > 0) throw new SkeletonSourceException(shown, "a skeleton with \"base\" takes its bones from the base; remove \"bones\"");
            if (baseSrc != null && (src.HasOrigin || src.HasScale)) throw new SkeletonSourceException(shown, "a skeleton with \"base\" takes origin and scale from the base");
            if (geo.Bones.Count == 0) throw new SkeletonSourceException(shown, "no bones");
            worlds = new World[geo.Bones.Count];
            for (int i = 0; i < geo.Bones.Count; i++)
            {
                var b = geo.Bones[i];
                int parent = b.Parent == null ? -1 : BoneIndex[b.Parent];
                var pw = parent < 0 ? World.Identity : worlds[parent];
                var local = pw.ToLocal(ToSkeleton(b.X, b.Y));
                // Source angles are absolute and clockwise on the canvas. Negating gives the
                // skeleton angle, and subtracting the parent's world angle makes it local: 30
                // under a parent at world -10 gives -30 + 10 = -20.
                float rot = -b.Rotation - (parent < 0 ? 0 : pw.Rotation);
                // Wraps to -180 up to but not including 180. The remainder keeps its sign in C#,
                // so 540 is added to make it positive: 270 gives 810, then 90, then -90.
                rot = ((rot % 360) + 540) % 360 - 180;
                // Uses the unrounded local position and angle, so the rounding done for the JSON
                // does not add up along a chain of bones.
                worlds[i] = pw.Child(local.X, local.Y, rot, b.ScaleX, b.ScaleY);
                BoneIndex[b.Name] = i;
                BonesJson.Add(new JsonObject
                {
                    ["name"] = b.Name, ["parent"] = parent, ["x"] = Round(local.X), ["y"] = Round(local.Y), ["rotation"] = Round(rot),
                    ["scaleX"] = b.ScaleX, ["scaleY"] = b.ScaleY,
                });
            }
        }

        /// <summary>
        /// Built anew on each read, so keep a local copy when testing in a loop. Taken from the
        /// base when there is one, so art for a base slot counts even if this source does not list
        /// the slot.
        /// </summary>
        private HashSet<string> AllSlotNames => new(geo.Slots.Select(s => s.Name), StringComparer.Ordinal);

        /// <summary>The SVG, recoloured, cut into one group per attachment.</summary>
        public void Art()
        {
            if (src.Art == null) return;
            var artFile = ResolveInside(src.Folder, src.Art, contentRoot, shown);
            if (!File.Exists(artFile)) throw new SkeletonSourceException(shown, $"art \"{src.Art}\" not found");
            var text = File.ReadAllText(artFile);
            // Both sides are literal text: Escape disarms pattern characters in the search, and
            // doubling "$" stops group substitution in the replacement. Case is ignored, so
            // "#ffaa00" also matches "#FFAA00". The pairs run one after another, so a later one
            // can change what an earlier one wrote.
            foreach (var (from, to) in src.Recolor)
                text = Regex.Replace(text, Regex.Escape(from), to.Replace("$", "$$"), RegexOptions.IgnoreCase);
            slicer = new SvgSlicer(text, shown, src.Art, AllSlotNames);
            svgAttachments = slicer.Attachments;
        }

        /// <summary>The slots: the source's own, or the base's that this skeleton fills (with its overrides).</summary>
        public void Slots()
        {
            if (baseSrc != null)
            {
                var allSlotNames = AllSlotNames;
                foreach (var bs in baseSrc.Slots)
                {
                    var over = src.Slots.Find(s => s.Name == bs.Name);
                    // First SVG group for the slot, else the first raster. With no match
                    // FirstOrDefault returns an empty tuple, whose null Name lets the raster
                    // lookup take over.
                    var first = svgAttachments.FirstOrDefault(a => a.Slot == bs.Name).Name ?? src.Rasters.FirstOrDefault(r => r.Slot == bs.Name)?.Name;
                    // A base slot with neither an override nor art is dropped, which shifts the
                    // indices of the slots after it.
                    if (over == null && first == null) continue;
                    // A given attachment wins even when it is null, so an override can start the
                    // slot empty; otherwise the first art is shown. Colour and bend fall back to
                    // the base, and the bone comes from the base regardless.
                    slots.Add(new SourceSlot(bs.Name, bs.Bone, over is { AttachmentGiven: true } ? over.Attachment : first, true, over?.Color ?? bs.Color,
                        over?.Bend ?? bs.Bend));
                }
                // The loop above visits base slots only, so a misspelt override would otherwise be
                // ignored without a word.
                foreach (var s in src.Slots)
                    if (!allSlotNames.Contains(s.Name)) throw new SkeletonSourceException(shown, $"slot \"{s.Name}\" is not a slot of base {src.Base}");
            }
            else slots.AddRange(src.Slots);
            for (int i = 0; i < slots.Count; i++)
            {
                if (!BoneIndex.ContainsKey(slots[i].Bone)) throw new SkeletonSourceException(shown, $"slot \"{slots[i].Name}\": bone \"{slots[i].Bone}\" does not exist");
                if (slots[i].Bend is { } bend)
                {
                    if (!BoneIndex.TryGetValue(bend, out int bi)) throw new SkeletonSourceException(shown, $"slot \"{slots[i].Name}\": bend bone \"{bend}\" does not exist");
                    // BendMesh divides by the squared distance between the two joints, so they
                    // must lie measurably apart.
                    if (Vector2.Distance(worlds[bi].Position, worlds[BoneIndex[slots[i].Bone]].Position) < 1e-3f)
                        throw new SkeletonSourceException(shown, $"slot \"{slots[i].Name}\": bend bone \"{bend}\" sits on the slot's own bone; put its joint where the art should bend");
                }
                SlotIndex[slots[i].Name] = i;
            }
        }

        /// <summary>Every attachment as a bitmap: the SVG's groups rendered, the raster files read.</summary>
        public void Crops()
        {
            // An SVG group for a slot that is not in use is skipped, while a raster naming such a
            // slot is an error.
            foreach (var (slot, name, child) in svgAttachments)
                if (SlotIndex.ContainsKey(slot)) CropList.Add(slicer!.Render(slot, name, child, src.AtlasScale));
            foreach (var r in src.Rasters)
            {
                if (!SlotIndex.ContainsKey(r.Slot)) throw new SkeletonSourceException(shown, $"attachments: \"{r.Slot}\" is not a slot");
                // The SVG crops are already in the list, so this catches a raster that clashes
                // with a group as well as with another raster. Slot and name are the keys in the
                // skin, where a second crop would replace the first.
                if (CropList.Exists(c => c.Slot == r.Slot && c.Name == r.Name)) throw new SkeletonSourceException(shown, $"attachment \"{r.Name}\" of slot \"{r.Slot}\" is defined twice");
                CropList.Add(LoadRaster(r, src, contentRoot, shown));
            }
        }

        /// <summary>The crops packed onto pages, each page as PNG bytes.</summary>
        public List<byte[]> Atlas()
        {
            // Sizes go in crop order, which is what ties Placements[i] to CropList[i]. With no
            // crops there are no pages.
            try { packed = AtlasPacker.Pack(CropList.Select(c => (c.Bitmap.Width, c.Bitmap.Height)).ToList(), src.PageSize); }
            catch (ArgumentException e) { throw new SkeletonSourceException(shown, $"{e.Message}; raise \"pageSize\" or lower \"atlasScale\""); }

            var pagesPng = new List<byte[]>();
            for (int p = 0; p < packed.PageSizes.Count; p++)
            {
                var (pw, ph) = packed.PageSizes[p];
                using var page = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
                // Blit writes only the rectangles of the pieces, and EncodeStraight finds the
                // border to bleed into by its zero alpha, so the rest must be cleared first.
                page.Erase(SKColors.Transparent);
                for (int i = 0; i < CropList.Count; i++)
                    if (packed.Placements[i].Page == p) Blit(CropList[i].Bitmap, page, packed.Placements[i].Rect.Left, packed.Placements[i].Rect.Top);
                pagesPng.Add(EncodeStraight(page));
            }
            return pagesPng;
        }

        /// <summary>Each crop's canvas rectangle in its bone's setup space: a region, or a bend mesh over two bones.</summary>
        public JsonObject Skin()
        {
            var skin = new JsonObject();
            for (int i = 0; i < CropList.Count; i++)
            {
                var c = CropList[i];
                var pl = packed.Placements[i];
                var (pw, ph) = packed.PageSizes[pl.Page];
                var slotSrc = slots[SlotIndex[c.Slot]];
                // A slot may have several attachments: the first crop creates the slot's object
                // and later ones add to it.
                if (skin[c.Slot] is not JsonObject slotSkinM) skin[c.Slot] = slotSkinM = new JsonObject();
                if (slotSrc.Bend != null)
                {
                    slotSkinM[c.Name] = BendMesh(c, pl, pw, ph, BoneIndex[slotSrc.Bone], BoneIndex[slotSrc.Bend], worlds, ToSkeleton);
                    continue;
                }
                var bw = worlds[BoneIndex[slotSrc.Bone]];
                var corners = new JsonArray();
                // Order is top left, top right, bottom right, bottom left as seen on the canvas,
                // giving eight numbers in the bone's local space.
                foreach (var (cx, cy) in new[] { (c.Canvas.Left, c.Canvas.Top), (c.Canvas.Right, c.Canvas.Top), (c.Canvas.Right, c.Canvas.Bottom), (c.Canvas.Left, c.Canvas.Bottom) })
                {
                    var l = bw.ToLocal(ToSkeleton(cx, cy));
                    corners.Add(Round(l.X)); corners.Add(Round(l.Y));
                }
                // The uv values are left, top, right and bottom as fractions of the page: a 64 px
                // wide piece at x 2 on a 128 px page spans 2/128 = 0.015625 to 66/128 = 0.515625.
                slotSkinM[c.Name] = new JsonObject
                {
                    ["type"] = "region", ["page"] = pl.Page,
                    ["uv"] = new JsonArray(pl.Rect.Left / (float)pw, pl.Rect.Top / (float)ph, pl.Rect.Right / (float)pw, pl.Rect.Bottom / (float)ph),
                    ["corners"] = corners,
                };
            }
            return skin;
        }

        /// <summary>The slots with their bone, setup colour and setup attachment (which must exist).</summary>
        public JsonArray SlotsJson()
        {
            var slotsJson = new JsonArray();
            foreach (var s in slots)
            {
                if (s.Attachment != null && !CropList.Exists(c => c.Slot == s.Name && c.Name == s.Attachment))
                    throw new SkeletonSourceException(shown, $"slot \"{s.Name}\": setup attachment \"{s.Attachment}\" is neither a group in the SVG nor in \"attachments\"");
                if (s.Color != null && !Mirelle.Engine.Color.TryParseHex(s.Color, out _))
                    throw new SkeletonSourceException(shown, $"slot \"{s.Name}\": bad colour \"{s.Color}\"");
                var so = new JsonObject { ["name"] = s.Name, ["bone"] = BoneIndex[s.Bone] };
                // A colour or attachment that is not set is left out rather than written as null.
                if (s.Color != null) so["color"] = s.Color;
                if (s.Attachment != null) so["attachment"] = s.Attachment;
                slotsJson.Add(so);
            }
            return slotsJson;
        }
    }

    /// <summary>
    /// Cells per side of a bend mesh: 6 gives 7×7 = 49 vertices and 36 cells of two triangles, 72
    /// in all.
    /// </summary>
    private const int BendGrid = 6;

    /// <summary>A grid over the crop whose vertices blend from the slot's bone to the bend bone along the line between
    /// their joints: at or before the first joint they follow the slot's bone, at or past the second the bend bone.</summary>
    private static JsonObject BendMesh(Crop c, AtlasPacker.Placement pl, int pw, int ph, int boneA, int boneB, World[] worlds,
                                       Func<float, float, Vector2> toSkeleton)
    {
        var a = worlds[boneA]; var b = worlds[boneB];
        var axis = b.Position - a.Position;
        var uvs = new JsonArray();
        var verts = new JsonArray();
        for (int gy = 0; gy <= BendGrid; gy++)
            for (int gx = 0; gx <= BendGrid; gx++)
            {
                float fx = gx / (float)BendGrid, fy = gy / (float)BendGrid;
                var p = toSkeleton(c.Canvas.Left + c.Canvas.Width * fx, c.Canvas.Top + c.Canvas.Height * fy);
                // Projects the point on the line between the joints and clamps to 0..1. With
                // joints at (0, 0) and (10, 0), the point (4, 3) gives 40 / 100 = 0.4: weight 0.6
                // for the slot's bone and 0.4 for the bend bone.
                float t = Math.Clamp(Vector2.Dot(p - a.Position, axis) / axis.LengthSquared(), 0f, 1f);
                uvs.Add((pl.Rect.Left + pl.Rect.Width * fx) / pw);
                uvs.Add((pl.Rect.Top + pl.Rect.Height * fy) / ph);
                // The same point expressed in both bones. In the setup pose both map back to p, so
                // apart from rounding the blend leaves the art undistorted there, whatever the
                // weights.
                var la = a.ToLocal(p); var lb = b.ToLocal(p);
                // Each vertex is two groups of four numbers: bone index, local x, local y, weight.
                // Both groups are written even when one weight is 0, so every vertex has the same
                // length.
                verts.Add(boneA); verts.Add(Round(la.X)); verts.Add(Round(la.Y)); verts.Add(Round(1 - t));
                verts.Add(boneB); verts.Add(Round(lb.X)); verts.Add(Round(lb.Y)); verts.Add(Round(t));
            }
        var tris = new JsonArray();
        int row = BendGrid + 1;
        for (int gy = 0; gy < BendGrid; gy++)
            for (int gx = 0; gx < BendGrid; gx++)
            {
                // Top left vertex of the cell, with 7 vertices per row. Cell gx 1, gy 0 has i = 1
                // and gives the triangles 1, 2, 9 and 1, 9, 8, which share the diagonal.
                int i = gy * row + gx;
                tris.Add(i); tris.Add(i + 1); tris.Add(i + row + 1);
                tris.Add(i); tris.Add(i + row + 1); tris.Add(i + row);
            }
        return new JsonObject { ["type"] = "mesh", ["page"] = pl.Page, ["uvs"] = uvs, ["vertices"] = verts, ["triangles"] = tris };
    }

    /// <summary>
    /// Rewrites the source's animations in skeleton space and checks every bone, slot and
    /// attachment name on the way. An unknown field or timeline is an error, so a typo does not
    /// silently drop motion. Without animations the result is an empty object.
    /// </summary>
    private static JsonObject ConvertAnimations(JsonObject? anims, float k, Dictionary<string, int> bones, Dictionary<string, int> slots,
                                                List<Crop> crops, string shown)
    {
        var result = new JsonObject();
        if (anims == null) return result;
        foreach (var (name, node) in anims)
        {
            string where = $"animation {name}";
            if (node is not JsonObject a) throw new SkeletonSourceException(shown, $"{where} must be an object");
            var outA = new JsonObject();
            foreach (var (field, value) in a)
            {
                switch (field)
                {
                    case "duration":
                        outA["duration"] = SkeletonSource.Num(value, 0, $"{where}: duration", shown);
                        break;
                    case "bones":
                        var ob = new JsonObject();
                        foreach (var (bone, tls) in Obj(value, where + ": bones", shown))
                        {
                            if (!bones.ContainsKey(bone)) throw new SkeletonSourceException(shown, $"{where}: bone \"{bone}\" does not exist");
                            var otl = new JsonObject();
                            foreach (var (kind, keys) in Obj(tls, $"{where}: bone {bone}", shown))
                            {
                                string w = $"{where}: bone {bone} {kind}";
                                // Rotation and y movement change sign because canvas y points
                                // down, and movement is scaled by k: angle 30 becomes -30, and y
                                // 10 at k 0.5 becomes -5. Scale factors have no unit and pass
                                // unchanged. For rotate, "angle" wins over "value" when a key has
                                // both.
                                otl[kind] = kind switch
                                {
                                    "rotate" => Keys(keys, w, shown, (key, o) => o["value"] = -SkeletonSource.Num(key["angle"] ?? key["value"], 0, w + " angle", shown)),
                                    "translate" => Keys(keys, w, shown, (key, o) =>
                                    {
                                        o["x"] = SkeletonSource.Num(key["x"], 0, w + " x", shown) * k;
                                        o["y"] = -SkeletonSource.Num(key["y"], 0, w + " y", shown) * k;
                                    }),
                                    "scale" => Keys(keys, w, shown, (key, o) =>
                                    {
                                        o["x"] = SkeletonSource.Num(key["x"], 1, w + " x", shown);
                                        o["y"] = SkeletonSource.Num(key["y"], 1, w + " y", shown);
                                    }),
                                    _ => throw new SkeletonSourceException(shown, $"{where}: bone {bone}: unknown timeline \"{kind}\" (rotate, translate, scale)"),
                                };
                            }
                            ob[bone] = otl;
                        }
                        outA["bones"] = ob;
                        break;
                    case "slots":
                        var os = new JsonObject();
                        foreach (var (slot, tls) in Obj(value, where + ": slots", shown))
                        {
                            if (!slots.ContainsKey(slot)) throw new SkeletonSourceException(shown, $"{where}: slot \"{slot}\" does not exist");
                            var otl = new JsonObject();
                            foreach (var (kind, keys) in Obj(tls, $"{where}: slot {slot}", shown))
                            {
                                string w = $"{where}: slot {slot} {kind}";
                                otl[kind] = kind switch
                                {
                                    "attachment" => Keys(keys, w, shown, (key, o) =>
                                    {
                                        var n = key["name"];
                                        // A missing or null name is written as an explicit null
                                        // and skips the lookup, so the key names no attachment.
                                        if (n == null) { o["name"] = null; return; }
                                        var s = SkeletonSource.Text(n, w + " name", shown);
                                        // The attachment must belong to this very slot; the same
                                        // name under another slot does not count.
                                        if (!crops.Exists(c => c.Slot == slot && c.Name == s))
                                            throw new SkeletonSourceException(shown, $"{w}: slot \"{slot}\" has no attachment \"{s}\"");
                                        o["name"] = s;
                                    }),
                                    "color" => Keys(keys, w, shown, (key, o) =>
                                    {
                                        var s = SkeletonSource.Text(key["color"], w + " color", shown);
                                        if (!Mirelle.Engine.Color.TryParseHex(s, out _)) throw new SkeletonSourceException(shown, $"{w}: bad colour \"{s}\"");
                                        o["color"] = s;
                                    }),
                                    _ => throw new SkeletonSourceException(shown, $"{where}: slot {slot}: unknown timeline \"{kind}\" (attachment, color)"),
                                };
                            }
                            os[slot] = otl;
                        }
                        outA["slots"] = os;
                        break;
                    default:
                        throw new SkeletonSourceException(shown, $"{where}: unknown field \"{field}\" (duration, bones, slots)");
                }
            }
            result[name] = outA;
        }
        return result;
    }

    /// <summary>
    /// Casts to an object; a missing value, a JSON null and a value of another type all end in the
    /// same error.
    /// </summary>
    private static JsonObject Obj(JsonNode? n, string what, string shown) =>
        n as JsonObject ?? throw new SkeletonSourceException(shown, $"{what} must be an object");

    /// <summary>
    /// Shared loop of all timelines: it handles time and curve, while convert reads the source key
    /// and writes the fields of its own kind into the new one. Keys stay in source order.
    /// </summary>
    private static JsonArray Keys(JsonNode? keys, string what, string shown, Action<JsonObject, JsonObject> convert)
    {
        if (keys is not JsonArray arr || arr.Count == 0) throw new SkeletonSourceException(shown, $"{what}: keys must be a non-empty array");
        var result = new JsonArray();
        foreach (var key in arr)
        {
            if (key is not JsonObject ko) throw new SkeletonSourceException(shown, $"{what}: each key must be an object");
            var o = new JsonObject { ["time"] = SkeletonSource.Num(ko["time"], 0, what + " time", shown) };
            convert(ko, o);
            // A JsonNode can have only one parent, so adding the source's own node to the new key
            // would throw; hence the clone.
            if (ko["curve"] is JsonNode c) o["curve"] = c.DeepClone();
            result.Add(o);
        }
        return result;
    }

    /// <summary>PNG of a premultiplied page in straight alpha, with the colour of each piece bled a few pixels into
    /// the transparent border around it: filtered sampling at a piece's edge then mixes in its own colour, not black.</summary>
    internal static byte[] EncodeStraight(SKBitmap premul, int bleed = 2)
    {
        int w = premul.Width, h = premul.Height;
        // Works on a copy, so the page bitmap is left as it was. The indexing below expects four
        // bytes per pixel and rows without gaps.
        var px = premul.GetPixelSpan().ToArray();
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            // Divides the alpha back out, rounding to nearest: 64 at alpha 128 gives (16320 + 64)
            // / 128 = 128. Alpha 0 is skipped above, as it would divide by zero, and 255 needs no
            // change.
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = px[i * 4 + 3] != 0;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < bleed; pass++)
        {
            // New colours are collected first and written after the scan. Writing them at once
            // would let a pixel feed its right and lower neighbours in the same pass, smearing the
            // colour instead of growing it by one ring.
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || !filled[ny * w + nx]) continue;
                            int j = (ny * w + nx) * 4;
                            r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
                        }
                    // Average of the filled neighbours among the eight around it: 200 and 100 give
                    // 150. Pixels with none wait for a later pass or stay as they are.
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            foreach (var (i, r, g, b) in next)
            {
                // Only the colour is set; alpha stays 0, so the bled border remains invisible.
                px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b;
                filled[i] = true;
            }
        }
        // Marked as straight alpha so that the colour under alpha 0 has a meaning of its own; in
        // premultiplied form it would be lost.
        using var straight = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(px, 0, straight.GetPixels(), px.Length);
        using var img = SKImage.FromBitmap(straight);
        using var enc = img.Encode(SKEncodedImageFormat.Png, 100);
        return enc.ToArray();
    }

    /// <summary>Copies pixels as they are: pieces never overlap, so no blending is wanted.</summary>
    private static void Blit(SKBitmap from, SKBitmap to, int x, int y)
    {
        var src = from.GetPixelSpan();
        var dst = to.PeekPixels().GetPixelSpan<byte>();
        // Copied row by row because either bitmap may have a stride longer than its pixels. Both
        // must have the same four-byte pixel layout.
        int rowBytes = from.Width * 4;
        for (int row = 0; row < from.Height; row++)
            src.Slice(row * from.RowBytes, rowBytes).CopyTo(dst.Slice((y + row) * to.RowBytes + x * 4, rowBytes));
    }

    private static Crop LoadRaster(RasterAttachment r, SkeletonSource src, string contentRoot, string shown)
    {
        var file = ResolveInside(src.Folder, r.Png, contentRoot, shown);
        if (!File.Exists(file)) throw new SkeletonSourceException(shown, $"attachment {r.Name}: \"{r.Png}\" not found");
        using var bmp = SKBitmap.Decode(file) ?? throw new SkeletonSourceException(shown, $"attachment {r.Name}: \"{r.Png}\" is not a readable image");
        // A size not given follows from the image: 100 px at atlasScale 2 is 50 canvas units,
        // which the next step turns back into 100 px, so the image keeps its resolution.
        float w = r.Width ?? bmp.Width / src.AtlasScale, h = r.Height ?? bmp.Height / src.AtlasScale;
        float x = r.X ?? 0, y = r.Y ?? 0;
        // At least one pixel each way, since a tiny size such as 0.2 units at scale 1 would round
        // to an empty bitmap.
        int pw = Math.Max(1, (int)MathF.Round(w * src.AtlasScale)), ph = Math.Max(1, (int)MathF.Round(h * src.AtlasScale));
        var scaled = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(scaled))
        {
            canvas.Clear(SKColors.Transparent);
            using var img = SKImage.FromBitmap(bmp);
            canvas.DrawImage(img, new SKRect(0, 0, pw, ph), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        // The canvas rectangle keeps the unrounded size, so rounding to pixels does not alter the
        // geometry. The scaled bitmap now belongs to the crop.
        return new Crop { Slot = r.Slot, Name = r.Name, Bitmap = scaled, Canvas = new SKRect(x, y, x + w, y + h) };
    }

    /// <summary>A path named by a source, resolved against its folder; it must stay inside content/.</summary>
    internal static string ResolveInside(string folder, string relative, string contentRoot, string shown)
    {
        if (Path.IsPathRooted(relative)) throw new SkeletonSourceException(shown, $"\"{relative}\" must be relative to the skeleton folder");
        // GetFullPath folds ".." before the prefix test, which therefore sees the real target
        // folder.
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        // The trailing separator matters: without it "/a/content-old/x.png" would pass as lying
        // inside "/a/content".
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new SkeletonSourceException(shown, $"\"{relative}\" leaves the content folder");
        return full;
    }

    /// <summary>
    /// Four decimals keep the JSON short: 1.23456 becomes 1.2346.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 4);
}
