using System.Globalization;
using System.Text.RegularExpressions;
using Mirelle.ContentBuilder.Sound;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>A PK case's title, its card on the case screen and its duel background belong together: the title's place
/// (declared in content/art/case-scenes.csv) must be the scene the card and the background show (their SVGs carry it
/// as data-scene). A case titled "Campus Days" on a beach card fails the build with file, row and field.</summary>
public sealed partial class CaseArtCheck : IContentStep
{
    public int Order => 165;
    public string Name => "PK case art";

    private const string LevelFile = "content/tables/PKLevel.csv";
    public const string ScenesFile = "content/art/case-scenes.csv";
    public const string CardFolder = "Assets/Brivo/DynamicAssets/Ui/choosecase";
    public const string BackgroundFolder = "Assets/Brivo/DynamicAssets/Ui/bgitem";

    public void Run(BuildContext ctx)
    {
        var levels = SoundTables.Read(ctx.ContentRoot, "PKLevel");
        var scenesPath = Path.Combine(ctx.ContentRoot, "art", "case-scenes.csv");
        if (levels == null || !File.Exists(scenesPath)) return;   // a table-only content folder
        var places = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var raw in File.ReadAllLines(scenesPath))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("TitleID", StringComparison.Ordinal)) continue;
            var parts = line.Split(',', 2);
            if (parts.Length < 2 || parts[1].Trim().Length == 0) { ctx.Error(ScenesFile, $"line {n}: \"{line}\" is not TitleID,Scene"); continue; }
            places[parts[0].Trim()] = parts[1].Trim();
        }
        foreach (var (row, r) in levels)
        {
            var title = r.GetValueOrDefault("TitleID", "").Trim();
            var img = r.GetValueOrDefault("Img", "").Trim();
            if (!int.TryParse(img, NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;   // the table step's error
            if (!places.TryGetValue(title, out var place))
            {
                ctx.Error(LevelFile, $"row {row} field TitleID: title {title} has no place in {ScenesFile}");
                continue;
            }
            foreach (var (folder, what) in new[] { (CardFolder, "case card"), (BackgroundFolder, "duel background") })
            {
                var shown = SceneOf(Path.Combine(ctx.ContentRoot, folder, img + ".svg"));
                if (shown == null)
                    ctx.Error(LevelFile, $"row {row} field Img: the {what} {folder}/{img}.svg is missing or does not say which scene it shows (data-scene)");
                else if (shown != place)
                    ctx.Error(LevelFile, $"row {row} field Img: title {title} is set in \"{place}\", but the {what} {folder}/{img}.svg shows \"{shown}\"");
            }
        }
    }

    /// <summary>The data-scene of an SVG's root element, null when the file or the attribute is missing.</summary>
    public static string? SceneOf(string svg)
    {
        if (!File.Exists(svg)) return null;
        using var reader = new StreamReader(svg);
        var head = new char[1024];
        int len = reader.ReadBlock(head, 0, head.Length);
        var m = SceneAttribute().Match(new string(head, 0, len));
        return m.Success ? m.Groups[1].Value : null;
    }

    [GeneratedRegex("<svg[^>]*\\sdata-scene=\"([^\"]*)\"")]
    private static partial Regex SceneAttribute();
}
