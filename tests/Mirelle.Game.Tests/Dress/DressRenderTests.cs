/*
 * Builds clothing art through the real pipeline and checks it both as slot contents and as pixels.
 * PackFixtures copies the body and the fixture skeletons into a temporary content tree, runs the
 * content builder as a separate process and reads the item skeletons back from the bundles it
 * wrote. The test puts them in the panel manager's cache before any rig is dressed, then draws
 * three rigs into one image in software. The builder must already be compiled, because it is only
 * executed here.
 */
using System.Diagnostics;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Bundles;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Dress;

/// <summary>The real body dressed through the rig in three suits of test clothing (fixtures/spine, packed by the
/// content builder on the spot), painted to "dress-render/suits.png" beside the test assembly.</summary>
[Collection("engine")]
public class DressRenderTests
{
    /// <summary>
    /// Slots 11 to 16 are empty in each suit. Joined to the ten pairs written out below, this gives
    /// all sixteen slots.
    /// </summary>
    private const string Empty = "&11_-1&12_-1&13_-1&14_-1&15_-1&16_-1";
    private static readonly string[] Suits =
    {
        "1_2&2_149020001&3_149030001&4_149040001&5_-1&6_149060002&7_-1&8_149080002&9_-1&10_149100001" + Empty,
        "1_5&2_149020004&3_149030001&4_149040001&5_149050001&6_-1&7_-1&8_-1&9_-1&10_149100001" + Empty,
        "1_3&2_149020001&3_149030001&4_149040001&5_-1&6_149060003&7_149070001&8_-1&9_149090001&10_149100001" + Empty,
    };

    private static string RepoRoot()
    {
        // Climbs from the test assembly's folder until the solution file is found; Parent is null
        // above the drive root, which ends the loop and leads to the exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy without an overwrite flag throws if the target exists, so the destination has
        // to be a fresh folder.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Packs the body and the test clothing with the real content builder; the item skeletons by id.</summary>
    private static Dictionary<int, SkeletonData> PackFixtures(string temp)
    {
        string root = RepoRoot();
        string spine = Path.Combine(temp, "content", "Assets", "Brivo", "DynamicAssets", "spine");
        CopyDir(Path.Combine(root, "content", "Assets", "Brivo", "DynamicAssets", "spine", "149000101"), Path.Combine(spine, "149000101"));
        foreach (var d in Directory.GetDirectories(Path.Combine(root, "tests", "Mirelle.Game.Tests", "Dress", "fixtures", "spine")))
            CopyDir(d, Path.Combine(spine, Path.GetFileName(d)));

        // The builder is taken from the same configuration as the running tests, read from the
        // assembly's path.
        string config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        string builder = Path.Combine(root, "tools", "Mirelle.ContentBuilder", "bin", config, "net10.0", "Mirelle.ContentBuilder.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", builder, "--content", Path.Combine(temp, "content"), "--out", Path.Combine(temp, "out"), "--cache", Path.Combine(temp, "cache") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The builder's own output becomes the failure message, otherwise only a false condition
        // would be reported.
        Assert.True(p.ExitCode == 0, output);

        var items = new Dictionary<int, SkeletonData>();
        foreach (var file in Directory.GetFiles(Path.Combine(temp, "out", "StreamingAssets", "AssetBundle", "Android", "assets"), "*.ab", SearchOption.AllDirectories))
        {
            var bundle = AssetBundle.LoadFromFile(file, BundleFormat.LeadingBytes);
            // The id is the second-to-last part of the asset name, so "spine/149060002/x" gives
            // 149060002. The body is left out because only clothing belongs in the item cache.
            foreach (var o in bundle.LoadAllAssets())
                if (o is SkeletonData sd && int.TryParse(sd.Name.Split('/')[^2], out int id) && id != DressAssetsPath.DefaultSpineID)
                    items[id] = sd;
        }
        return items;
    }

    [Fact]
    public void TheBodyWearsThreeSuitsOfPackedClothing()
    {
        string temp = new TempFolder("dress-render", create: false).Path;
        try
        {
            var items = PackFixtures(temp);
            // The three suits name eleven different items: six in the first, two new ones in the
            // second (149020004 and 149050001) and three in the third (149060003, 149070001 and
            // 149090001).
            Assert.Equal(11, items.Count);
            using var w = new DressWorld();
            foreach (var (id, data) in items) UiManager.instance.SpineDic[id] = data;

            var rigs = new List<SpinePeoPleItem>();
            foreach (var suit in Suits)
            {
                // Each call makes the new rig the MainSpine, so the earlier ones are reachable
                // only through the list.
                var rig = w.NewRig();
                rig.spineData.InitBodyData(suit);
                rig.SetAnimation(1, true);
                rig.DressBody();
                rigs.Add(rig);
            }
            // The coat hides the sleeves a frame after dressing, so the third rig needs at least
            // one step before it is checked.
            w.Game.Host.StepFrames(3);

            // Packed attachments carry no item id in their name, unlike the ones DressWorld.Item
            // makes.
            Assert.Equal("lsts_body", DressWorld.Shows(rigs[0], "lsts_body"));
            Assert.NotNull(DressWorld.Shows(rigs[1], "dress_skirt"));
            Assert.Null(DressWorld.Shows(rigs[1], "lsts_body"));
            Assert.NotNull(DressWorld.Shows(rigs[2], "coat_armR_down"));
            foreach (var s in rigs[2].lsts_body) Assert.Null(DressWorld.Shows(rigs[2], s));     // under the coat
            Assert.NotNull(DressWorld.Shows(rigs[2], "lsts_body"));
            Assert.NotEqual(rigs[0].GetSlot("torso")!.Color, rigs[1].GetSlot("torso")!.Color);

            const float scale = 0.45f;
            var list = new DrawList();
            // The characters stand at x 240, 690 and 1140, all with their origin at y 960.
            for (int i = 0; i < rigs.Count; i++)
                SkeletonDrawer.Draw(list, rigs[i]._Skeleton, SkeletonDrawer.ToScreen(new Vector2(240 + 450 * i, 960), scale), Color.White, rigs[i].mat);
            var rgba = SoftRaster.Render(list, 1380, 1000, Color.FromHex("#FFF4F0"));
            string dir = Path.Combine(AppContext.BaseDirectory, "dress-render");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "suits.png"), PngEncoder.Encode(1380, 1000, rgba));

            // the jeans' blue sits on the first character's thigh, the dress's sky blue on the second's
            Assert.True(Pixel(rgba, 1380, 240 - 20, 960 - (int)(700 * scale)).B > 150);
            // Both points lie on row 398 (960 - 562), each on its character's centre line, where
            // the shirt and the dress must differ.
            Assert.NotEqual(Pixel(rgba, 1380, 240, 960 - (int)(1250 * scale)), Pixel(rgba, 1380, 690, 960 - (int)(1250 * scale)));
        }
        finally
        {
            // A folder that cannot be deleted must not turn a passing test into a failure or hide
            // the real one.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    private static (byte R, byte G, byte B) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Four bytes per pixel, row by row from the top: (240, 398) in a 1380 wide image starts at
        // byte (398 * 1380 + 240) * 4 = 2197920.
        int o = (y * width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2]);
    }
}
