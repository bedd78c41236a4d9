/*
 * Converts between a packed byte container and the SkeletonData that the engine shares between
 * skeletons. Pack writes the container and Unpack splits it back into JSON text and page bytes;
 * Read adds texture decoding and hands both to ReadJson, which parses the text and passes the root
 * to Build. Build goes through bones, slots, skins and animations in that order, because the later
 * sections refer to the earlier ones by index or name. The readers below it throw FormatException
 * for bad content, and ReadJson turns that into an InvalidDataException naming the skeleton. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Skeletal;

/// <summary>The packed skeleton container and its JSON block (layout in FORMAT.md).</summary>
public static class SkeletonFormat
{
    /// <summary>
    /// Pack writes this number and Unpack accepts only an exact match, so raising it makes
    /// containers packed with the previous value unreadable.
    /// </summary>
    public const uint Version = 1;
    /// <summary>
    /// Unpack compares exactly four bytes and starts reading at offset 4, so the length of this
    /// literal is part of the layout.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "MSKD"u8;

    /// <summary>Writes the container: JSON block then each page's PNG bytes.</summary>
    public static byte[] Pack(string json, IReadOnlyList<byte[]> pngPages)
    {
        // The length written below counts UTF-8 bytes, not characters, so the text has to be
        // encoded first.
        var js = Encoding.UTF8.GetBytes(json);
        using var ms = new MemoryStream();
        // One four-byte buffer serves all the numbers, because Write copies it into the stream
        // before the next value overwrites it. Ten JSON bytes and one 20-byte page give 4 + 4 + 4
        // + 10 + 4 + 4 + 20 = 50 bytes.
        Span<byte> u32 = stackalloc byte[4];
        ms.Write(Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(u32, Version); ms.Write(u32);
        BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)js.Length); ms.Write(u32);
        ms.Write(js);
        BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)pngPages.Count); ms.Write(u32);
        foreach (var p in pngPages)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)p.Length); ms.Write(u32);
            ms.Write(p);
        }
        return ms.ToArray();
    }

    /// <summary>Splits a container into its JSON block and page bytes without decoding the pages.</summary>
    public static (string Json, List<byte[]> Pages) Unpack(byte[] bytes, string name)
    {
        // Next and Block both read at this cursor and move it on, so the order of their calls
        // below is the file layout and must match Pack.
        int pos = 0;
        uint Next()
        {
            if (pos + 4 > bytes.Length) throw new InvalidDataException($"skeleton {name}: truncated at byte {pos}");
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos, 4));
            pos += 4;
            return v;
        }
        byte[] Block(uint len, string what)
        {
            // The uint and the int are compared as long, so a huge length cannot wrap. With 100
            // bytes and the cursor at 40, a length of 4294967295 exceeds 60 and throws; whatever
            // passes also fits the int casts below.
            if (len > bytes.Length - pos) throw new InvalidDataException($"skeleton {name}: {what} runs past the end");
            var b = bytes.AsSpan(pos, (int)len).ToArray();
            pos += (int)len;
            return b;
        }
        // The length test comes first so that input under four bytes gets this error rather than a
        // range exception from AsSpan.
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException($"skeleton {name}: not a packed skeleton (bad magic)");
        pos = 4;
        uint version = Next();
        if (version != Version) throw new InvalidDataException($"skeleton {name}: version {version}, this build reads {Version}");
        // The argument is evaluated before the call, so Next consumes the length prefix and Block
        // then starts at the first content byte.
        string json = Encoding.UTF8.GetString(Block(Next(), "JSON block"));
        uint count = Next();
        // Checked before the count sizes the list, so a corrupt value cannot cause a large
        // allocation. 64 passes, 65 throws.
        if (count > 64) throw new InvalidDataException($"skeleton {name}: {count} pages is not plausible");
        var pages = new List<byte[]>((int)count);
        for (int i = 0; i < count; i++) pages.Add(Block(Next(), $"page {i}"));
        return (json, pages);
    }

    internal static SkeletonData Read(byte[] bytes, string name)
    {
        var (json, pageBytes) = Unpack(bytes, name);
        var pages = new Texture2D[pageBytes.Count];
        // Array order is kept, since attachments in the JSON pick their texture by this index.
        // Decoding runs outside ReadJson's try, so its exceptions are not rewrapped here.
        for (int i = 0; i < pages.Length; i++) pages[i] = Texture2D.Decode($"{name}#page{i}", pageBytes[i]);
        return ReadJson(json, pages, name);
    }

    internal static SkeletonData ReadJson(string json, IReadOnlyList<Texture2D> pages, string name)
    {
        try
        {
            // The document is disposed on return, after which its elements can't be read. Build
            // therefore has to copy what it needs into strings, arrays and lists, and must not
            // keep a JsonElement or a lazy query over one.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Build(doc.RootElement, pages, name);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or ArgumentException or FormatException or InvalidOperationException or IndexOutOfRangeException)
        {
            // The filter covers bad syntax, absent required properties, values of the wrong JSON
            // kind, and the ArgumentExceptions thrown by constructors such as BoneData and
            // SkeletonData. The cause is kept as the inner exception.
            throw new InvalidDataException($"skeleton {name}: {e.Message}", e);
        }
    }

    private static SkeletonData Build(JsonElement root, IReadOnlyList<Texture2D> pages, string name)
    {
        var bones = new List<BoneData>();
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            int parent = Int(b, "parent", -1);
            // bones.Count is the index of the bone being read, so bone 2 may name parent 0 or 1
            // but not 2. With the next check this leaves one root, at index 0, and lets a single
            // forward pass meet parents before children.
            if (parent >= bones.Count) throw new FormatException($"bone {bones.Count} names parent {parent}, which does not come before it");
            if (parent < 0 && bones.Count > 0) throw new FormatException($"bone {Str(b, "name")}: only the first bone may lack a parent");
            bones.Add(new BoneData(bones.Count, Str(b, "name"), parent < 0 ? null : bones[parent])
            {
                X = Num(b, "x"), Y = Num(b, "y"), Rotation = Num(b, "rotation"),
                ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1),
                ShearX = Num(b, "shearX"), ShearY = Num(b, "shearY"),
            });
        }

        var slots = new List<SlotData>();
        if (root.TryGetProperty("slots", out var slotsEl))
            foreach (var s in slotsEl.EnumerateArray())
            {
                int bone = Int(s, "bone", -1);
                // A missing bone reads as -1, which becomes 4294967295 as uint, so one comparison
                // rejects both negative and too large indices.
                if ((uint)bone >= (uint)bones.Count) throw new FormatException($"slot {Str(s, "name")}: bad bone index {bone}");
                slots.Add(new SlotData(slots.Count, Str(s, "name"), bones[bone])
                {
                    Color = ColorOf(s, "color", Color.White),
                    AttachmentName = OptStr(s, "attachment"),
                });
            }
        // A repeated name overwrites the earlier entry here without an error; the SkeletonData
        // constructor rejects the duplicate at the end of Build. The bone lookup further down
        // works the same way.
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < slots.Count; i++) slotIndex[slots[i].Name] = i;
        // Throws instead of returning -1, so neither skins nor slot timelines can carry an
        // unresolved index. ReadAnimation receives it as a delegate.
        int SlotIndex(string n) => slotIndex.TryGetValue(n, out var i) ? i : throw new FormatException($"unknown slot \"{n}\"");

        Skin? defaultSkin = null;
        var extra = new List<Skin>();
        if (root.TryGetProperty("skins", out var skinsEl))
            foreach (var sk in skinsEl.EnumerateObject())
            {
                // The skin's slot array is sized here, so the slots must be complete by now.
                var skin = new Skin(sk.Name, slots.Count);
                foreach (var sl in sk.Value.EnumerateObject())
                {
                    int si = SlotIndex(sl.Name);
                    foreach (var at in sl.Value.EnumerateObject())
                    {
                        var att = ReadAttachment(at.Name, at.Value, pages);
                        // SkeletonDrawer silently skips a mesh whose bones the skeleton lacks, so
                        // without this check a bad index would show up only as missing art. With 5
                        // bones, index 4 passes and 5 throws.
                        if (att is MeshAttachment m && m.MaxBoneIndex >= bones.Count)
                            throw new FormatException($"attachment {at.Name}: bone index {m.MaxBoneIndex}, but there are {bones.Count} bones");
                        skin.SetAttachment(si, att);
                    }
                }
                if (sk.Name == "default") defaultSkin = skin; else extra.Add(skin);
            }
        // An empty skin stands in when the JSON has no "default", so the timelines and
        // SkeletonData still get a non-null one.
        defaultSkin ??= new Skin("default", slots.Count);

        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < bones.Count; i++) boneIndex[bones[i].Name] = i;

        // Read last because attachment timelines are given the default skin, which is settled only
        // once the skins have been read.
        var animations = new List<Animation>();
        if (root.TryGetProperty("animations", out var animsEl))
            foreach (var an in animsEl.EnumerateObject())
                animations.Add(ReadAnimation(an.Name, an.Value, boneIndex, SlotIndex, defaultSkin));

        return new SkeletonData(name, bones, slots, defaultSkin, animations, pages, extra);
    }

    private static Attachment ReadAttachment(string name, JsonElement a, IReadOnlyList<Texture2D> pages)
    {
        // A type that is absent or not a string counts as "region"; any other unknown string
        // throws.
        string type = OptStr(a, "type") ?? "region";
        if (type != "region" && type != "mesh") throw new FormatException($"attachment {name}: unknown type \"{type}\"");
        // Stays null when the page is absent or negative, and the attachment is then built without
        // a texture.
        Texture2D? tex = null;
        int page = Int(a, "page", -1);
        if (page >= 0)
        {
            if (page >= pages.Count) throw new FormatException($"attachment {name}: page {page}, but there are {pages.Count}");
            tex = pages[page];
        }
        // Meshes leave here because they carry their own "uvs" per vertex; "uv", "corners" and the
        // placement properties apply to regions only.
        if (type == "mesh") return ReadMesh(name, a, tex);
        var uv = new Vector4(0, 0, 1, 1);
        if (a.TryGetProperty("uv", out var uvEl))
        {
            var f = Floats(uvEl, 4, $"attachment {name} uv");
            uv = new Vector4(f[0], f[1], f[2], f[3]);
        }
        var color = ColorOf(a, "color", Color.White);
        // Explicit corners win over x, y, rotation, scale and size, which are then not read.
        // Numbers 4 and 5 form corner 2. SkeletonDrawer builds triangles 0-1-2 and 0-2-3, so the
        // corners must run around the quad in order.
        if (a.TryGetProperty("corners", out var cEl))
        {
            var f = Floats(cEl, 8, $"attachment {name} corners");
            Span<Vector2> c = stackalloc Vector2[4];
            for (int i = 0; i < 4; i++) c[i] = new Vector2(f[i * 2], f[i * 2 + 1]);
            return new RegionAttachment(name, tex, c, uv, color);
        }
        return RegionAttachment.FromPlacement(name, tex, uv, Num(a, "x"), Num(a, "y"), Num(a, "rotation"),
            Num(a, "scaleX", 1), Num(a, "scaleY", 1), Num(a, "width"), Num(a, "height"), color);
    }

    private static MeshAttachment ReadMesh(string name, JsonElement a, Texture2D? tex)
    {
        var uvs = AllFloats(a, "uvs", name);
        var verts = AllFloats(a, "vertices", name);
        int n = uvs.Length / 2;
        // Each vertex has two influences of four numbers: bone, x, y and weight. Three vertices
        // thus need 6 uv numbers and 24 vertex numbers. The parity test is separate because 7 / 2
        // also gives 3.
        if (uvs.Length % 2 != 0 || verts.Length != n * 8) throw new FormatException($"attachment {name}: a mesh needs 2 uv and 8 vertex numbers per vertex");
        // Indices count from this mesh's own first vertex; the drawer adds the offset into the
        // draw list.
        var tris = a.GetProperty("triangles").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        var bones = new int[n * 2];
        var local = new Vector2[n * 2];
        var weights = new float[n * 2];
        var uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            uv[i] = new Vector2(uvs[i * 2], uvs[i * 2 + 1]);
            for (int k = 0; k < 2; k++)
            {
                // For vertex 2, second influence, o is 2 * 8 + 4 = 20: bone from 20, point from 21
                // and 22, weight from 23, all stored at entry 2 * 2 + 1 = 5 of the parallel
                // arrays.
                int o = i * 8 + k * 4;
                bones[i * 2 + k] = (int)verts[o];
                local[i * 2 + k] = new Vector2(verts[o + 1], verts[o + 2]);
                weights[i * 2 + k] = verts[o + 3];
            }
        }
        return new MeshAttachment(name, tex, bones, local, weights, uv, tris, ColorOf(a, "color", Color.White));
    }

    private static float[] AllFloats(JsonElement a, string prop, string name)
    {
        // No length is demanded here, unlike in Floats; ReadMesh checks the two lengths against
        // each other.
        if (!a.TryGetProperty(prop, out var e) || e.ValueKind != JsonValueKind.Array) throw new FormatException($"attachment {name}: missing \"{prop}\"");
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    private static Animation ReadAnimation(string name, JsonElement a, Dictionary<string, int> boneIndex,
                                           Func<string, int> slotIndex, Skin skin)
    {
        // Collects bone timelines first, then slot timelines, both in document order.
        var timelines = new List<Timeline>();
        try
        {
            if (a.TryGetProperty("bones", out var bonesEl))
                foreach (var b in bonesEl.EnumerateObject())
                {
                    if (!boneIndex.TryGetValue(b.Name, out int bi)) throw new FormatException($"unknown bone \"{b.Name}\"");
                    foreach (var tl in b.Value.EnumerateObject())
                    {
                        // Turned into an array because the keys are walked several times, for
                        // times, curves and values, which must stay parallel by key index.
                        var keys = tl.Value.EnumerateArray().ToArray();
                        var times = keys.Select(k => Num(k, "time")).ToArray();
                        var curves = keys.Select(ReadCurve).ToArray();
                        switch (tl.Name)
                        {
                            case "rotate":
                                timelines.Add(new RotateTimeline(bi, times, keys.Select(k => Num(k, "value")).ToArray(), curves));
                                break;
                            case "translate":
                                // Flattened to two numbers per key, so key i sits at 2i and 2i +
                                // 1, and three keys give six values.
                                timelines.Add(new TranslateTimeline(bi, times, keys.SelectMany(k => new[] { Num(k, "x"), Num(k, "y") }).ToArray(), curves));
                                break;
                            case "scale":
                                // A missing axis reads as 1, not 0, so a key that gives only x
                                // does not collapse y.
                                timelines.Add(new ScaleTimeline(bi, times, keys.SelectMany(k => new[] { Num(k, "x", 1), Num(k, "y", 1) }).ToArray(), curves));
                                break;
                            default: throw new FormatException($"bone {b.Name}: unknown timeline \"{tl.Name}\"");
                        }
                    }
                }
            if (a.TryGetProperty("slots", out var slotsEl))
                foreach (var s in slotsEl.EnumerateObject())
                {
                    int si = slotIndex(s.Name);
                    foreach (var tl in s.Value.EnumerateObject())
                    {
                        var keys = tl.Value.EnumerateArray().ToArray();
                        var times = keys.Select(k => Num(k, "time")).ToArray();
                        switch (tl.Name)
                        {
                            case "attachment":
                                // A key without a string name yields a null entry, for which
                                // Skin.GetAttachment returns null. Curves are not read for this
                                // timeline.
                                timelines.Add(new AttachmentTimeline(si, times, keys.Select(k => OptStr(k, "name")).ToArray(), skin));
                                break;
                            case "color":
                                timelines.Add(new ColorTimeline(si, times, keys.Select(k => ColorOf(k, "color", Color.White)).ToArray(),
                                    keys.Select(ReadCurve).ToArray()));
                                break;
                            default: throw new FormatException($"slot {s.Name}: unknown timeline \"{tl.Name}\"");
                        }
                    }
                }
            // Null is passed on when the property is absent. A value that is not a number throws
            // InvalidOperationException, which skips the catch below and is wrapped by ReadJson.
            float? duration = a.TryGetProperty("duration", out var d) ? d.GetSingle() : null;
            return new Animation(name, timelines, duration);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // Adds the animation's name while keeping the type FormatException, which ReadJson
            // then wraps again with the skeleton's name.
            throw new FormatException($"animation {name}: {e.Message}", e);
        }
    }

    private static Curve ReadCurve(JsonElement key)
    {
        // An absent or null curve means linear. Otherwise it is one of two names or an array of
        // four numbers, so [0.25, 0, 0.75, 1] becomes Curve.Bezier(0.25, 0, 0.75, 1).
        if (!key.TryGetProperty("curve", out var c) || c.ValueKind == JsonValueKind.Null) return Curve.Linear;
        if (c.ValueKind == JsonValueKind.String)
            return c.GetString() switch
            {
                "linear" => Curve.Linear,
                "stepped" => Curve.Stepped,
                var s => throw new FormatException($"unknown curve \"{s}\""),
            };
        var f = Floats(c, 4, "curve");
        return Curve.Bezier(f[0], f[1], f[2], f[3]);
    }

    private static float[] Floats(JsonElement e, int count, string what)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array, which
        // would lose the message naming the property.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new FormatException($"{what}: expected {count} numbers");
        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray()) f[i++] = x.GetSingle();
        return f;
    }

    /// <summary>
    /// A value of another kind is reported as missing too; an empty string is accepted.
    /// </summary>
    private static string Str(JsonElement e, string prop) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"missing \"{prop}\"");

    private static string? OptStr(JsonElement e, string prop) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Falls back for a wrong kind as well as for absence, so "x": "5" in quotes reads as the
    /// default without an error.
    /// </summary>
    private static float Num(JsonElement e, string prop, float dflt = 0) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : dflt;

    /// <summary>
    /// Same fallback as Num, but a number that is not a whole int, such as 1.5, throws
    /// FormatException from GetInt32.
    /// </summary>
    private static int Int(JsonElement e, string prop, int dflt) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : dflt;

    private static Color ColorOf(JsonElement e, string prop, Color dflt)
    {
        // Only an absent or non-string value gives the default; a string that does not parse
        // throws, so a typo is not drawn in the default colour.
        var s = OptStr(e, prop);
        if (s == null) return dflt;
        return Color.TryParseHex(s, out var c) ? c : throw new FormatException($"bad colour \"{s}\"");
    }
}
