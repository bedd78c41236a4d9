/*
 * Checks the step that turns a skeleton.json and its SVG art into a skeleton asset and a material,
 * from source files to drawn pixels. Build runs that step alone, LoadBuilt decodes the resulting
 * bytes, and RenderSkeleton and RenderSvg draw the skeleton and its source art at one scale so
 * that CoverageMismatch can compare them. Other tests play animations, put a hat from one skeleton
 * on another, go through the whole pipeline and its bundles, and feed in broken sources. Canvas
 * coordinates run 1000 by 2000 with y down, while skeleton space has y up and its origin at canvas
 * (500, 1950).
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Xml.Linq;
using Mirelle.ContentBuilder.Skeletons;
using Mirelle.Engine;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using SkiaSharp;
using Svg.Skia;
using Mirelle.Tests;

namespace Mirelle.ContentBuilder.Tests.Skeletons;

public class SkeletonStepTests
{
    private const string Spine = "Assets/Brivo/DynamicAssets/spine/";
    private const string BodyId = "900000001", HatId = "900000002";

    /// <summary>
    /// The compiler fills the default argument with the path of the calling source file, so the
    /// fixture is read from the source tree next to this file and not from the build output.
    /// </summary>
    private static string FixtureContent([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "fixture", "content");

    private static string NewTemp(string what)
    {
        return new TempFolder("skel-" + what).Path;
    }

    /// <summary>
    /// Runs the skeleton step with no other step around it. Without a cache argument a new folder
    /// is used, so nothing carries over from another test; pass the same folder twice to test
    /// reuse. Source errors are collected in the returned context, so callers have to look at
    /// Errors themselves.
    /// </summary>
    private static BuildContext Build(string content, string? cache = null)
    {
        var ctx = new BuildContext(content, NewTemp("out"), cache ?? NewTemp("cache"));
        new SkeletonStep().Run(ctx);
        return ctx;
    }

    /// <summary>
    /// Reads the bytes the step added to the context, not a file in the output folder. This needs a
    /// build in which that id succeeded, because a failed source leaves no asset under the path.
    /// </summary>
    private static SkeletonData LoadBuilt(BuildContext ctx, string id)
    {
        var path = Spine + id + "/" + SkeletonStep.DataName;
        return SkeletonData.Load(ctx.Assets[path].Bytes, path);
    }

    // Skeleton space to the canvas at s pixels per canvas unit (origin between the feet at 500, 1950).
    private static Matrix3x2 CanvasPixels(float s) => SkeletonDrawer.ToScreen(new Vector2(500 * s, 1950 * s), s);

    /// <summary>
    /// The bitmap covers the whole canvas: at s = 0.25 it is 250 by 500 pixels, and canvas point
    /// (x, y) lands on pixel (x / 4, y / 4). The background stays transparent so that alpha can
    /// serve as coverage. The caller disposes the result.
    /// </summary>
    private static SKBitmap RenderSkeleton(Mirelle.Engine.Skeletal.Skeleton sk, float s)
    {
        var list = new DrawList();
        SkeletonDrawer.Draw(list, sk, CanvasPixels(s), Color.White);
        using var r = new DrawListRasterizer();
        return r.Render(list, (int)(1000 * s), (int)(2000 * s), SKColors.Transparent);
    }

    /// <summary>
    /// Draws the source art itself as the reference picture, with the same size and scale as
    /// RenderSkeleton. Elements named in dropIds are taken out first, since the art holds groups
    /// that the setup pose does not show.
    /// </summary>
    private static SKBitmap RenderSvg(string file, float s, params string[] dropIds)
    {
        var doc = XDocument.Load(file);
        // ToList finishes the search before the first removal; removing elements while Descendants
        // is still walking the tree would upset the walk. An element without an id gives null
        // here, matches nothing and stays.
        foreach (var e in doc.Descendants().Where(e => dropIds.Contains((string?)e.Attribute("id"))).ToList()) e.Remove();
        var bmp = new SKBitmap(new SKImageInfo((int)(1000 * s), (int)(2000 * s), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var svg = new SKSvg();
        canvas.Scale(s);
        canvas.DrawPicture(svg.FromSvg(doc.ToString())!);
        return bmp;
    }

    /// <summary>Share of covered pixels whose coverage differs by more than half.</summary>
    private static double CoverageMismatch(SKBitmap a, SKBitmap b)
    {
        // A pixel counts as covered when either picture has alpha there, and as off when the
        // alphas differ by more than 128. Alpha 255 against 0 raises both counts, while 255
        // against 200 raises only the first, so soft edges that differ slightly are forgiven. Both
        // bitmaps must have the same size, as the loops follow the first.
        int covered = 0, off = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int aa = a.GetPixel(x, y).Alpha, bb = b.GetPixel(x, y).Alpha;
                if (aa > 0 || bb > 0) covered++;
                if (Math.Abs(aa - bb) > 128) off++;
            }
        // Two empty pictures give 1, the worst score, so a renderer that draws nothing cannot pass
        // as a perfect match.
        return covered == 0 ? 1 : off / (double)covered;
    }

    /// <summary>
    /// Writes a picture for a person to look at; no assertion reads it. The bitmap is laid over a
    /// solid colour because its own background is transparent.
    /// </summary>
    private static void SaveDemo(SKBitmap bmp, string name)
    {
        using var bg = new SKBitmap(bmp.Width, bmp.Height);
        using (var c = new SKCanvas(bg)) { c.Clear(new SKColor(0xFF, 0xF4, 0xF0)); using var img = SKImage.FromBitmap(bmp); c.DrawImage(img, new SKRect(0, 0, bmp.Width, bmp.Height), new SKSamplingOptions(SKFilterMode.Nearest)); }
        DrawListRasterizer.SavePng(bg, Path.Combine(AppContext.BaseDirectory, "skeleton-demo", name + ".png"));
    }

    [Fact]
    public void Fixture_packs_and_its_setup_pose_looks_like_the_svg()
    {
        var ctx = Build(FixtureContent());
        Assert.Empty(ctx.Errors);
        // The exact list shows that the step adds two assets for each skeleton and nothing else.
        // Sorting by ordinal makes the comparison independent of the order in which assets were
        // added.
        Assert.Equal(new[]
        {
            Spine + BodyId + "/magic.skel_Material.mat", Spine + BodyId + "/magic.skel_SkeletonData.asset",
            Spine + HatId + "/magic.skel_Material.mat", Spine + HatId + "/magic.skel_SkeletonData.asset",
        }, ctx.Assets.Keys.OrderBy(k => k, StringComparer.Ordinal));

        var body = LoadBuilt(ctx, BodyId);
        Assert.Equal(19, body.Bones.Count);
        Assert.Equal(20, body.Slots.Count);
        Assert.Equal(new[] { "eyes_closed", "eyes_open" }, body.DefaultSkin.GetAttachments(body.FindSlotIndex("eyes")).Keys.Order());
        // The hat slot exists but is empty in the setup pose; it is the place where a piece from
        // the other skeleton is hung later.
        Assert.Null(body.FindSlot("hat")!.AttachmentName);
        Assert.Equal(2f, body.FindAnimation("idle")!.Duration);
        Assert.Equal(1.6f, body.FindAnimation("wave")!.Duration, 4);
        Assert.Single(body.Pages);

        using var mat = JsonDocument.Parse(ctx.Assets[Spine + BodyId + "/magic.skel_Material.mat"].Bytes);
        Assert.Equal("default", mat.RootElement.GetProperty("shader").GetString());

        // The back hair bends from the head to its tip bone: a mesh, whose lower edge follows the tip.
        var hair = Assert.IsType<MeshAttachment>(body.DefaultSkin.GetAttachment(body.FindSlotIndex("hair_back"), "hair_back"));
        // A separate skeleton is bent here, so that the one drawn further down keeps its setup
        // pose.
        var bent = new Mirelle.Engine.Skeletal.Skeleton(body);
        var before = new Vector2[hair.VertexCount];
        hair.ComputeWorldVertices(bent, before);
        bent.FindBone("hair_tip")!.Rotation = 20;
        // Setting a rotation changes only the bone's local value. Without this call the world
        // vertices would come out as before and the swing check would fail.
        bent.UpdateWorldTransform();
        var after = new Vector2[hair.VertexCount];
        hair.ComputeWorldVertices(bent, after);
        Assert.True(Vector2.Distance(before[0], after[0]) < 0.01f);                  // top-left corner: on the head
        Assert.True(Vector2.Distance(before[^1], after[^1]) > 5f);                  // bottom-right corner: swings

        // Bones keep their canvas places: the right hand bone sits at canvas (372, 1045).
        var sk = new Mirelle.Engine.Skeletal.Skeleton(body);
        var hand = sk.FindBone("handR")!.WorldPosition;
        // The expected point is canvas (372, 1045) seen from the origin (500, 1950) with y turned
        // over: (-128, 905).
        Assert.True(Vector2.Distance(new Vector2(372 - 500, 1950 - 1045), hand) < 0.01f, hand.ToString());

        const float s = 0.25f;
        using var drawn = RenderSkeleton(sk, s);
        // The closed eyes and the floor guide are in the art but not in the setup pose, so leaving
        // them in would count as mismatch.
        using var svg = RenderSvg(Path.Combine(FixtureContent(), Spine + BodyId, "body.svg"), s, "eyes_closed", "guide_floor");
        SaveDemo(drawn, "setup");
        Assert.True(CoverageMismatch(drawn, svg) < 0.02, $"mismatch {CoverageMismatch(drawn, svg):P1}");
        // Colours survive packing (straight alpha in, straight alpha out): the cheek is skin, the skirt is dress.
        var cheek = drawn.GetPixel((int)(420 * s), (int)(340 * s));
        Assert.True(Math.Abs(cheek.Red - 0xF6) < 6 && Math.Abs(cheek.Green - 0xD5) < 6 && Math.Abs(cheek.Blue - 0xC3) < 6, cheek.ToString());

        // Transparent texels next to a piece carry its colour, so filtering at the edge does not darken it.
        var page = body.Pages[0];
        // The bled count proves that the loop met such edge texels at all; a page without any
        // would otherwise pass with zero black ones.
        int bled = 0, black = 0;
        for (int y = 1; y < page.Height - 1; y++)
            for (int x = 1; x < page.Width - 1; x++)
            {
                int i = (y * page.Width + x) * 4;
                // A texel takes four bytes with alpha last, so i + 3 is this texel's alpha and i +
                // 7 that of its right neighbour. Stopping one column before the edge keeps the
                // neighbour on the same row.
                if (page.Pixels[i + 3] != 0 || page.Pixels[i + 7] == 0) continue;   // transparent with an opaque right neighbour
                if (page.Pixels[i] + page.Pixels[i + 1] + page.Pixels[i + 2] == 0) black++; else bled++;
            }
        Assert.True(bled > 0 && black == 0, $"bled {bled}, black {black}");
    }

    [Fact]
    public void Animations_pose_the_demo_and_an_item_from_another_skeleton_is_worn()
    {
        var ctx = Build(FixtureContent());
        var body = LoadBuilt(ctx, BodyId);
        var hatData = LoadBuilt(ctx, HatId);
        // Both skeletons must list the same bones in the same order, so that a piece built on the
        // hat's skeleton can follow the bones of the body.
        Assert.Equal(body.Bones.Select(b => b.Name), hatData.Bones.Select(b => b.Name));
        var hatSlot = Assert.Single(hatData.Slots);
        Assert.Equal("hat", hatSlot.AttachmentName);

        var sk = new Mirelle.Engine.Skeletal.Skeleton(body);
        var state = new AnimationState(new AnimationStateData(body, 0));
        const float s = 0.25f;

        state.SetAnimation(0, "wave", false);
        // The order matters: Update moves the clock, Apply writes the pose into bones and slots,
        // and UpdateWorldTransform works out the world positions that the checks below read. At
        // 0.6 s the 1.6 s wave is still running.
        state.Update(0.6f); state.Apply(sk); sk.UpdateWorldTransform();
        // Arm raised: the right hand is now above the shoulder (y up in skeleton space).
        Assert.True(sk.FindBone("handR")!.WorldY > sk.FindBone("armR_up")!.WorldY + 100);
        Assert.True(sk.FindBone("handR")!.WorldX < sk.FindBone("armR_up")!.WorldX);
        using (var wave = RenderSkeleton(sk, s)) SaveDemo(wave, "wave");

        state.SetAnimation(0, "idle", true);
        // The idle loop lasts 2 s and its blink comes near the end, so 1.85 s lands while the eyes
        // are shut.
        state.Update(1.85f); state.Apply(sk); sk.UpdateWorldTransform();
        Assert.Equal("eyes_closed", sk.FindSlot("eyes")!.DrawnAttachment!.Name);
        Assert.True(sk.FindBone("handR")!.WorldY < sk.FindBone("armR_up")!.WorldY);   // back down: setup pose under idle
        using (var blink = RenderSkeleton(sk, s)) SaveDemo(blink, "idle-blink");

        // The slot index belongs to the hat's skeleton, which has a single slot, so the piece must
        // be fetched from that skeleton's skin. The body has 20 slots with their own indexes, and
        // its hat slot is therefore found by name.
        var piece = hatData.DefaultSkin.GetAttachment(hatSlot.Index, hatSlot.AttachmentName)!;
        sk.FindSlot("hat")!.Attachment = piece;
        // From 1.85 s this goes to 2.5 s, which is 0.5 s into the second round of the loop. The
        // hat was set before Apply, so the picture also shows that idle leaves the hat slot alone.
        state.Update(0.15f + 0.5f); state.Apply(sk); sk.UpdateWorldTransform();
        using var worn = RenderSkeleton(sk, s);
        SaveDemo(worn, "hat");
        // Canvas (500, 100) is pixel (125, 25), a spot on the hat. The check after the hat is
        // removed looks slightly higher, where the body alone must leave the pixel transparent.
        var crown = worn.GetPixel((int)(500 * s), (int)(100 * s));
        Assert.True(Math.Abs(crown.Red - 0xE8) < 12 && Math.Abs(crown.Green - 0xC0) < 12 && Math.Abs(crown.Blue - 0x7A) < 12, crown.ToString());

        sk.FindSlot("hat")!.Attachment = null;
        // No new Update or Apply is needed after clearing the slot, as drawing reads the
        // attachment that the slot holds at that moment.
        using var bare = RenderSkeleton(sk, s);
        Assert.Equal(0, bare.GetPixel((int)(500 * s), (int)(80 * s)).Alpha);
    }

    [Fact]
    public void Whole_build_bundles_the_skeleton_and_the_bundle_decodes_it()
    {
        // The output folder is kept in a variable because the bundle files in it are searched
        // below.
        var output = NewTemp("out");
        // Every step runs: sprites, stray-source checks and the validation see the skeleton folders too.
        var result = Pipeline.Build(FixtureContent(), output, NewTemp("cache"));
        Assert.True(result.Context.Errors.Count == 0, string.Join("\n", result.Context.Errors));
        // The skeleton's SVG inputs are claimed: no sprite of them.
        Assert.DoesNotContain(result.Context.Assets.Keys, k => k.EndsWith(".png", StringComparison.Ordinal));
        var path = Spine + BodyId + "/" + SkeletonStep.DataName;
        Mirelle.Engine.Bundles.AssetBundle? holder = null;
        // The test does not rely on the name of the bundle file: it tries each output file until
        // one contains the skeleton's path.
        foreach (var f in Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories))
        {
            // The output also holds files that are not bundles. Loading those throws one of the
            // two exceptions caught here and the search goes on; another kind of exception still
            // fails the test.
            try
            {
                var b = Mirelle.Engine.Bundles.AssetBundle.LoadFromFile(f, 8);
                // The matching bundle stays loaded, since the assets are read from it after the
                // loop; those without the path are unloaded at once.
                if (b.Contains(path)) { holder = b; break; }
                b.Unload(true);
            }
            catch (Exception e) when (e is InvalidDataException or IOException) { }
        }
        Assert.NotNull(holder);
        var data = holder.LoadAsset<SkeletonData>(path);
        Assert.NotNull(data);
        Assert.Equal(19, data.Bones.Count);
        // Asking for a plain object must still give a SkeletonData, so the decoder is chosen by
        // the asset and not by the requested type.
        Assert.IsType<SkeletonData>(holder.LoadAsset(path, typeof(object)));
        var mat = holder.LoadAsset<Mirelle.Engine.Assets.Material>(Spine + BodyId + "/" + SkeletonStep.MaterialName);
        Assert.Equal("default", mat!.Shader);
    }

    /// <summary>
    /// Follows the route a game screen takes: objects under a canvas, one host step, then the
    /// host's draw list turned into pixels. The screen is 540 by 960 and a canvas unit is half a
    /// pixel, so at a local scale of 0.75 one unit of the skeleton's art is 0.375 pixels.
    /// </summary>
    [Fact]
    public void Character_in_a_canvas_renders_through_the_ui_graphic()
    {
        var ctx = Build(FixtureContent());
        var body = LoadBuilt(ctx, BodyId);
        var hatData = LoadBuilt(ctx, HatId);
        var host = new HeadlessHost(540, 960);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Mirelle.Engine.UI.Canvas>();
        canvas.AddComponent<Mirelle.Engine.UI.CanvasScaler>();
        // Two streamers as in a duel: placed left and right, scaled down, the right one in a hat and tinted.
        var left = Mirelle.Engine.UI.SkeletonGraphic.Create(body, null, canvas.Transform, "own");
        left.RectTransform.AnchoredPosition = new Vector2(-280, -480);
        left.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        left.AnimationState!.SetAnimation(0, "wave", false);
        var right = Mirelle.Engine.UI.SkeletonGraphic.Create(body, null, canvas.Transform, "other");
        right.RectTransform.AnchoredPosition = new Vector2(280, -480);
        right.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        right.AnimationState!.SetAnimation(0, "idle", true);
        var hatSlot = hatData.Slots[0];
        right.Skeleton!.FindSlot("hat")!.Attachment = hatData.DefaultSkin.GetAttachment(hatSlot.Index, hatSlot.AttachmentName);
        // Only the slots that show skin are tinted. The head has to be among them, because the
        // cheek compared below is part of it.
        foreach (var n in new[] { "head", "neck", "armR_up", "armR_down", "handR", "armL_up", "armL_down", "handL", "legR_up", "legR_down", "legL_up", "legL_down" })
            right.Skeleton.FindSlot(n)!.SetColor(0.85f, 0.7f, 0.6f, 1);
        // One step advances both animations by 0.6 s and fills the draw list, so the objects must
        // be fully set up before it.
        host.Step(0.6f);

        using var r = new DrawListRasterizer();
        using var bmp = r.Render(host.DrawList, 540, 960, new SKColor(0xFF, 0xF4, 0xF0));
        DrawListRasterizer.SavePng(bmp, Path.Combine(AppContext.BaseDirectory, "skeleton-demo", "canvas.png"));
        // Feet rest where the objects are: 480 canvas units below the centre = 240 px at half size.
        var leftFoot = bmp.GetPixel(270 - 140 - 18, 480 + 240 - 8);
        // The pixel is (112, 712), a little above the ground line at 720. Anything but the
        // background colour proves that the left figure stands there.
        Assert.NotEqual(new SKColor(0xFF, 0xF4, 0xF0), leftFoot);
        // Tinted skin on the right: the cheek is darker than the untinted one on the left.
        int yCheek = 480 + 240 - (int)((1950 - 340) * 0.75f * 0.5f);
        // The cheek is 1610 art units above the ground, or 603 pixels, which gives row 117. It
        // lies 80 units left of the middle, or 30 pixels, so the two columns are 100 and 380.
        var lc = bmp.GetPixel(270 - 140 + (int)((420 - 500) * 0.375f), yCheek);
        var rc = bmp.GetPixel(270 + 140 + (int)((420 - 500) * 0.375f), yCheek);
        Assert.True(rc.Red < lc.Red && rc.Blue < lc.Blue, $"{lc} vs {rc}");
    }

    [Fact]
    public void Second_build_reuses_the_cache_and_gives_the_same_bytes()
    {
        // Only the cache is shared; each build gets its own output folder, so equal bytes cannot
        // come from leftover output.
        var cache = NewTemp("cache");
        var first = Build(FixtureContent(), cache);
        Assert.Equal(4, Directory.GetFiles(Path.Combine(cache, "skeletons")).Length);
        var second = Build(FixtureContent(), cache);
        Assert.Empty(second.Errors);
        foreach (var (path, a) in first.Assets) Assert.Equal(a.Bytes, second.Assets[path].Bytes);
    }

    /// <summary>
    /// Art for the small sources below. The face has two variants, the second hidden, and the
    /// hidden one must still be packed because an animation switches to it. The empty ghost group
    /// is there for the case where a slot draws nothing.
    /// </summary>
    private const string GoodSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 2000">
          <g id="body"><rect x="400" y="500" width="200" height="1000" fill="#F6D5C3"/></g>
          <g id="face"><g id="face_a"><circle cx="500" cy="300" r="50" fill="#333"/></g><g id="face_b" style="display:none"><circle cx="500" cy="300" r="20" fill="#333"/></g></g>
          <g id="ghost"></g>
        </svg>
        """;

    /// <summary>
    /// A source that must build without error. Its face slot comes second, which is why the last
    /// check of the test asks for the attachments of slot 1, and face_b is named only by the blink
    /// animation.
    /// </summary>
    private const string GoodJson = """
        { "art": "a.svg",
          "bones": [ { "name": "root" }, { "name": "spine", "parent": "root", "x": 500, "y": 1000 } ],
          "slots": [ { "name": "body", "bone": "spine", "attachment": "body" }, { "name": "face", "bone": "spine", "attachment": "face_a" } ],
          "animations": { "blink": { "slots": { "face": { "attachment": [ { "time": 0, "name": "face_b" } ] } } } } }
        """;

    /// <summary>
    /// Each row breaks one rule of the source format and gives a part of the message it must cause.
    /// Examples are key times that go from 1 back to 0, a bend bone at the same place as the slot's
    /// own bone, and an art path that climbs out of the content folder. A new rule in the reader
    /// needs a row here.
    /// </summary>
    [Theory]
    [InlineData("{ \"bones\": ", "bad JSON")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "nope" } ] }""", "parent \"nope\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "nope" } ] }""", "bone \"nope\" does not exist")]
    [InlineData("""{ "art": "a.svg", "bones": [ { "name": "a" } ], "slots": [ { "name": "body", "bone": "a", "attachment": "body_x" } ] }""", "setup attachment \"body_x\"")]
    [InlineData("""{ "art": "../../../../../../../../etc/hosts", "bones": [ { "name": "a" } ] }""", "leaves the content folder")]
    [InlineData("""{ "art": "a.svg", "bones": [ { "name": "a" } ], "slots": [ { "name": "ghost", "bone": "a" } ] }""", "draws nothing")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "ghost": { "rotate": [ { "time": 0, "angle": 1 } ] } } } } }""", "bone \"ghost\" does not exist")]
    [InlineData("""{ "art": "a.svg", "bones": [ { "name": "a" } ], "slots": [ { "name": "face", "bone": "a" } ], "animations": { "x": { "slots": { "face": { "attachment": [ { "time": 0, "name": "face_z" } ] } } } } }""", "no attachment \"face_z\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1, "angle": 1 }, { "time": 0, "angle": 2 } ] } } } } }""", "increase")]
    [InlineData("""{ "base": "nobody", "art": "a.svg" }""", "base \"nobody\"")]
    [InlineData("""{ "art": "a.svg", "bones": [ { "name": "a", "x": 500, "y": 500 }, { "name": "b", "x": 500, "y": 500 } ], "slots": [ { "name": "body", "bone": "a", "attachment": "body", "bend": "b" } ] }""", "sits on the slot's own bone")]
    [InlineData("""{ "art": "a.svg", "bones": [ { "name": "a" } ], "slots": [ { "name": "body", "bone": "a", "attachment": "body", "bend": "tail" } ] }""", "bend bone \"tail\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "colour": "pink" }""", "unknown field \"colour\"")]
    public void Broken_source_fails_with_its_file_and_spares_the_others(string json, string expected)
    {
        var content = NewTemp("content");
        // The good source and the broken one sit side by side with the same art, so a difference
        // in outcome can come only from the JSON.
        foreach (var (id, text) in new[] { ("1", GoodJson), ("2", json) })
        {
            var dir = Path.Combine(content, Spine + id);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "skeleton.json"), text);
            File.WriteAllText(Path.Combine(dir, "a.svg"), GoodSvg);
        }
        var ctx = Build(content);
        // Exactly one error means that the good source gave none and that the broken one is
        // reported once, without follow-up errors.
        var err = Assert.Single(ctx.Errors);
        // The reported path starts with content/ and uses forward slashes, whatever temp folder
        // the source really lies in.
        Assert.Equal("content/" + Spine + "2/skeleton.json", err.File);
        Assert.Contains(expected, err.Message);
        Assert.True(ctx.Assets.ContainsKey(Spine + "1/" + SkeletonStep.DataName));
        Assert.False(ctx.Assets.ContainsKey(Spine + "2/" + SkeletonStep.DataName));

        var good = LoadBuilt(ctx, "1");
        Assert.Equal(new[] { "face_a", "face_b" }, good.DefaultSkin.GetAttachments(1).Keys.Order());
    }
}
