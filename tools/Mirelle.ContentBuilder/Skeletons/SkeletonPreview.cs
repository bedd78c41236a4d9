/*
 * Command-line tool that turns skeleton folders into one picture of a posed body. Run parses the
 * arguments, packs the body and then each worn item through SkeletonStep.Pack into one shared
 * BuildContext, and loads the packed bytes back, so the preview goes through the same packing as
 * the content step. It then hangs the items' attachments on the body's slots, applies the
 * animation if one was named, computes the world transforms and saves what Render paints. The exit
 * code is 0 on success, 1 when packing or the animation lookup fails, and 2 for bad arguments.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using SkiaSharp;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>Packs a skeleton source and paints one pose of it to a PNG, so art can be checked without the game:
/// <c>--preview-skeleton &lt;folder&gt; --out pose.png [--animation name] [--time seconds] [--wear item-folder]… [--scale s]</c>.</summary>
public static class SkeletonPreview
{
    public const string Usage =
        "usage: Mirelle.ContentBuilder --preview-skeleton <skeleton folder> --out <png> [--animation <name>] [--time <seconds>] [--wear <item folder>]... [--scale <px per unit>] [--transparent] [--content <dir>]";

    public static int Run(string[] args)
    {
        string? folder = null, output = null, animation = null, content = null;
        float time = 0, scale = 0.5f;
        bool transparent = false;
        var wear = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Consumes the following argument by moving the loop index on. When none is left the
            // index stays put, so the message names the option that lacks its value.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--preview-skeleton": folder = Next(); break;
                    case "--out": output = Next(); break;
                    case "--animation": animation = Next(); break;
                    case "--time": time = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--scale": scale = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--wear": wear.Add(Next()); break;
                    case "--content": content = Next(); break;
                    case "--transparent": transparent = true; break;
                    default: Console.Error.WriteLine($"unknown argument \"{args[i]}\"\n{Usage}"); return 2;
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException) { Console.Error.WriteLine($"{e.Message}\n{Usage}"); return 2; }
        }
        // The output is 1000 × 2000 units times the scale, so the limit of 4 caps the bitmap at
        // 4000 × 8000 pixels.
        if (folder == null || output == null || scale <= 0 || scale > 4) { Console.Error.WriteLine(Usage); return 2; }
        folder = Path.GetFullPath(folder);
        // An explicit --content wins, then the nearest folder named "content" at or above the
        // skeleton, then the skeleton's parent folder.
        content = Path.GetFullPath(content ?? FindContentRoot(folder) ?? Path.GetDirectoryName(folder)!);

        var ctx = new BuildContext(content, Path.GetTempPath(), Path.Combine(Path.GetTempPath(), "mirelle-skeleton-preview"));
        var body = Pack(ctx, folder);
        var items = wear.Select(w => Pack(ctx, Path.GetFullPath(w))).ToList();
        // Errors are printed only after the body and the items have all been tried, so one run
        // reports the faults of every folder.
        foreach (var e in ctx.Errors) Console.Error.WriteLine(e);
        if (body == null || items.Contains(null)) return 1;

        var sk = new Skeleton(body);
        foreach (var item in items)
            foreach (var slot in item!.Slots)
            {
                var target = sk.FindSlot(slot.Name);
                if (target == null) { Console.Error.WriteLine($"{item.Name}: the body has no slot \"{slot.Name}\""); continue; }
                // Slots are matched by name, but the attachment is looked up with the item's own
                // slot index, because the item's skin is keyed by its own slot order and not the
                // body's.
                target.Attachment = item.DefaultSkin.GetAttachment(slot.Index, slot.AttachmentName);
            }
        if (animation != null)
        {
            var state = new AnimationState(new AnimationStateData(body, 0));
            if (state.SetAnimation(0, animation, true) == null)
            {
                Console.Error.WriteLine($"no animation \"{animation}\"; it has: {string.Join(", ", body.Animations.Select(a => a.Name))}");
                return 1;
            }
            state.Update(time);
            state.Apply(sk);
        }
        // Needed with or without an animation: drawing uses world transforms, which must be
        // computed after the local pose is final.
        sk.UpdateWorldTransform();

        using var bmp = Render(sk, scale, transparent ? SKColors.Transparent : new SKColor(0xFF, 0xF4, 0xF0));
        DrawListRasterizer.SavePng(bmp, Path.GetFullPath(output));
        Console.WriteLine($"{output}: {body.Bones.Count} bones, {body.Slots.Count} slots, animations: {string.Join(", ", body.Animations.Select(a => $"{a.Name} {a.Duration:0.##}s"))}");
        return 0;
    }

    /// <summary>The skeleton on the 1000 × 2000 canvas it was drawn on (origin at canvas 500, 1950), at <paramref name="scale"/> px per unit.</summary>
    public static SKBitmap Render(Skeleton sk, float scale, SKColor background)
    {
        var list = new DrawList();
        // At the default scale of 0.5 the skeleton's origin lands on pixel (250, 975) of a 500 ×
        // 1000 image.
        SkeletonDrawer.Draw(list, sk, SkeletonDrawer.ToScreen(new Vector2(500 * scale, 1950 * scale), scale), Color.White);
        using var r = new DrawListRasterizer();
        return r.Render(list, (int)MathF.Ceiling(1000 * scale), (int)MathF.Ceiling(2000 * scale), background);
    }

    private static SkeletonData? Pack(BuildContext ctx, string folder)
    {
        var file = Path.Combine(folder, SkeletonStep.SourceName);
        if (!File.Exists(file)) { ctx.Error(folder, $"no {SkeletonStep.SourceName} here"); return null; }
        // The error list is shared by all packs of this run, so only growth during this call means
        // that this folder failed.
        int before = ctx.Errors.Count;
        SkeletonStep.Pack(ctx, file);
        if (ctx.Errors.Count > before) return null;
        // Must be spelled exactly as SkeletonStep.Pack names the asset: relative to the content
        // root, with forward slashes, such as Assets/hat/magic.skel_SkeletonData.asset.
        var path = Path.GetRelativePath(ctx.ContentRoot, folder).Replace('\\', '/') + "/" + SkeletonStep.DataName;
        return SkeletonData.Load(ctx.Assets[path].Bytes, path);
    }

    private static string? FindContentRoot(string folder)
    {
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
            if (d.Name == "content") return d.FullName;
        return null;
    }
}
