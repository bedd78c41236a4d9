using System.Globalization;

namespace Mirelle.Game;

/// <summary>Every row of the <c>Constant</c> table the game reads, typed: each row's <c>Param1</c> is parsed once
/// (again only when the table or the row is replaced) and a missing or malformed row fails with a
/// <see cref="ConfigTableException"/> naming the row. Nothing else reads the table by row number.</summary>
public static class Constants
{
    // Row numbers, named after what the row holds (its StringID in content/tables/Constant.csv).
    private const int StarRewardItemsRow = 1, DefaultHeadIconRow = 2, PlayerCharacterRow = 4, StartDiamondsRow = 6,
        PkChooseSecondsRow = 7, PkRivalThinkRow = 8, HubPosesRow = 9, PkLevelCountRow = 10, PkResultAnimationRow = 12,
        RandomAlwaysFirstRow = 14, RandomHalfChanceRow = 17, DressingActionsRow = 18, PhotoBackgroundsRow = 19,
        StarRewardSuitRow = 20, SoloLevelCountRow = 22;

    /// <summary>How many "always dressed" slot lists there are (rows 14, 15 and 16); the random outfit takes one.</summary>
    public const int RandomAlwaysVariants = 3;

    private static readonly Row<List<int>> starRewardItems = new(StarRewardItemsRow, "star reward items", Ids);
    private static readonly Row<int> defaultHeadIcon = new(DefaultHeadIconRow, "default head icon", SecondInt);
    private static readonly Row<int> playerCharacter = new(PlayerCharacterRow, "player character", Int);
    private static readonly Row<int> startDiamonds = new(StartDiamondsRow, "start diamonds", Int);
    private static readonly Row<int> pkChooseSeconds = new(PkChooseSecondsRow, "PK choice seconds", Int);
    private static readonly Row<float[]> pkRivalThink = new(PkRivalThinkRow, "PK thinking times", Tenths);
    private static readonly Row<(int Default, string[] Anims)> hubPoses = new(HubPosesRow, "hub poses", Poses);
    private static readonly Row<int> pkLevelCount = new(PkLevelCountRow, "PK level count", Int);
    private static readonly Row<int> pkResultAnimation = new(PkResultAnimationRow, "PK result animation", Int);
    private static readonly Row<List<int>>[] randomAlways =
    [
        new(RandomAlwaysFirstRow, "random outfit slots", Ids),
        new(RandomAlwaysFirstRow + 1, "random outfit slots", Ids),
        new(RandomAlwaysFirstRow + 2, "random outfit slots", Ids),
    ];
    private static readonly Row<List<int>> randomHalfChance = new(RandomHalfChanceRow, "random outfit half-chance slots", Ids);
    private static readonly Row<List<int>> dressingActions = new(DressingActionsRow, "dressing actions", Ids);
    private static readonly Row<int> photoBackgrounds = new(PhotoBackgroundsRow, "photo backgrounds", Count);
    private static readonly Row<List<int>> starRewardSuit = new(StarRewardSuitRow, "star reward suit", Ids);
    private static readonly Row<int> soloLevelCount = new(SoloLevelCountRow, "solo level count", Int);

    /// <summary>Items unlocked by a five-star rating (row 1; none when the row is absent).</summary>
    public static IReadOnlyList<int> StarRewardItems => starRewardItems.GetOr([]);

    /// <summary>The head icon of a fresh profile: the second number of row 2.</summary>
    public static int DefaultHeadIcon => defaultHeadIcon.Get();

    /// <summary>The <c>People</c> row of the player's character (row 4).</summary>
    public static int PlayerCharacter => playerCharacter.Get();

    /// <summary>Diamonds of a fresh profile (row 6).</summary>
    public static int StartDiamonds => startDiamonds.Get();

    /// <summary>Length of a duel's choice window in seconds (row 7).</summary>
    public static int PkChooseSeconds => pkChooseSeconds.Get();

    /// <summary>The AI streamer's thinking times in seconds (row 8, written in tenths).</summary>
    public static float[] PkRivalThinkSeconds => pkRivalThink.Get();

    /// <summary>The default pose of a fresh profile: the number before "&amp;" in row 9.</summary>
    public static int DefaultPose => hubPoses.Get().Default;

    /// <summary>The hub's pose buttons' <c>MoveAnime</c> ids, as written after "&amp;" in row 9.</summary>
    public static string[] PoseAnimations => hubPoses.Get().Anims;

    /// <summary>How many PK levels there are; the level wraps to 1 when it reaches this (row 10).</summary>
    public static int PkLevelCount => pkLevelCount.Get();

    /// <summary>The animation the winner plays on the PK result screen (row 12).</summary>
    public static int PkResultAnimation => pkResultAnimation.Get();

    /// <summary>Slots the random outfit always fills, list <paramref name="variant"/> of
    /// <see cref="RandomAlwaysVariants"/> (rows 14 to 16; none when absent).</summary>
    public static IReadOnlyList<int> RandomAlwaysSlots(int variant) => randomAlways[variant].GetOr([]);

    /// <summary>Slots the random outfit fills on a coin toss (row 17; none when absent).</summary>
    public static IReadOnlyList<int> RandomHalfChanceSlots => randomHalfChance.GetOr([]);

    /// <summary>Animations the character may play while being dressed (row 18; none when absent).</summary>
    public static IReadOnlyList<int> DressingActions => dressingActions.GetOr([]);

    /// <summary>How many photo backgrounds there are: the entries of row 19 (their values are not used).</summary>
    public static int PhotoBackgroundCount => photoBackgrounds.Get();

    /// <summary>The suit a five-star rating gives (row 20; none when absent).</summary>
    public static IReadOnlyList<int> StarRewardSuit => starRewardSuit.GetOr([]);

    /// <summary>How many solo-live levels there are (row 22).</summary>
    public static int SoloLevelCount => soloLevelCount.Get();

    /// <summary><paramref name="read"/>, or <paramref name="fallback"/> where the row is missing or malformed (for
    /// readers that carry on without it).</summary>
    public static T Or<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (ConfigTableException) { return fallback; }
    }

    /// <summary>Row <paramref name="row"/> as an integer, for checks that name the row themselves.</summary>
    internal static int IntRow(int row) => Int(Text(row, null), row);

    // ---- parsing --------------------------------------------------------------------------------------

    private static ConstantExcelItem? Find(int row) => GlobalExcelData.constantExcelData?.GetConstantExcelItem(row);

    private static string Text(int row, string? what) =>
        Find(row)?.Param1 ?? throw new ConfigTableException($"table \"Constant\" has no row {row}" + (what != null ? $" ({what})" : ""));

    private static int Int(string text, int row) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ConfigTableException($"table \"Constant\" row {row} field Param1: \"{text}\" is not an integer");

    private static List<int> Ids(string text, int row) => DressText.ParseIds(text, '_', $"Constant row {row} Param1");

    private static int SecondInt(string text, int row)
    {
        var parts = text.Split('_');
        return parts.Length > 1 ? Int(parts[1], row) : throw new ConfigTableException($"table \"Constant\" row {row} field Param1: \"{text}\" has no second number");
    }

    private static float[] Tenths(string text, int row) => Array.ConvertAll(text.Split('_'), s => Int(s, row) / 10f);

    private static (int, string[]) Poses(string text, int row)
    {
        var parts = text.Split('&');
        if (parts.Length < 2) throw new ConfigTableException($"table \"Constant\" row {row} field Param1: \"{text}\" is not default&poses");
        return (Int(parts[0], row), parts[1].Split('_'));
    }

    private static int Count(string text, int row) =>
        text.Length > 0 ? text.Split('_').Length : throw new ConfigTableException($"table \"Constant\" has no row {row} (photo backgrounds)");

    /// <summary>One row's parsed value, kept while the table holds the same row object.</summary>
    private sealed class Row<T>(int row, string what, Func<string, int, T> parse)
    {
        private ConstantExcelItem? parsedFrom;
        private string? parsedText;
        private T value = default!;

        public T Get()
        {
            var item = Find(row) ?? throw new ConfigTableException($"table \"Constant\" has no row {row} ({what})");
            if (!ReferenceEquals(item, parsedFrom) || !ReferenceEquals(item.Param1, parsedText))
            {
                value = parse(item.Param1, row);
                parsedFrom = item;
                parsedText = item.Param1;
            }
            return value;
        }

        public T GetOr(T absent) => Find(row) == null ? absent : Get();
    }
}
