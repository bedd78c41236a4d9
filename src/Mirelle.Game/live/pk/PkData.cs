using System.Globalization;

namespace Mirelle.Game;

/// <summary>One PK match built from its level row: the three options of every step with their points, fans and
/// video flags, the two characters and the two closing-line sets. Owned by the duel screen for one duel.</summary>
public sealed class PkData
{
    /// <summary>A PK review route's argument: a level number (1 and up) to play, else the player's own.</summary>
    internal static void LevelFromReviewArg(string arg)
    {
        if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var lv) && lv >= 1) PlayerData.Level = lv;
    }

    public List<int[]> PkList = new();
    public List<int[]> PkAdList = new();
    public List<int[]> PkSourceList = new();
    public List<int[]> PkFanceList = new();
    public int[] peopleid = new int[2];
    public int[] talkid = new int[2];
    public PKLevelExcelItem excconfig;

    // One read position into the new-option pools, shared by every step of the match.
    private int ramnub;

    public PkData(PKLevelExcelItem config)
    {
        excconfig = config;
        peopleid = Pair(config.CharacterID, config, "CharacterID");
        foreach (var step in config.DressupID.Split('&'))
        {
            var ids = step.Split('_');
            if (ids.Length != 3)
                throw new ConfigTableException($"table \"PKLevel\" row {config.id} field DressupID: step \"{step}\" does not hold three ids");
            var row = new int[3];
            for (int j = 0; j < 3; j++) row[j] = Int(ids[j], config, "DressupID");
            PkList.Add(row);
            PkSourceList.Add(Scores(row));
            PkFanceList.Add(Scores(row));
            PkAdList.Add(Ads(row));
        }
        talkid = Pair(config.Bubble, config, "Bubble");
    }

    /// <summary>Read position of the next refresh (for tests and review).</summary>
    public int RamPosition => ramnub;

    public int StepCount => PkList.Count;

    /// <summary>Replaces step <paramref name="index"/>'s options with the next three ids of that step's pool,
    /// wrapping around its end.</summary>
    public void NewPkRam(int index)
    {
        var parts = excconfig.RandomID.Split('&');
        if (index < 0 || index >= parts.Length)
            throw new ConfigTableException($"table \"PKLevel\" row {excconfig.id} field RandomID: no pool for step {index + 1}");
        var pool = parts[index].Split('_');
        int n = pool.Length;
        if (n < 3)
            throw new ConfigTableException($"table \"PKLevel\" row {excconfig.id} field RandomID: the pool of step {index + 1} has fewer than three ids");
        var row = new int[3];
        for (int j = 0; j < 3; j++)
        {
            int p = ramnub + j;
            if (p >= n) p -= n;
            row[j] = Int(pool[p], excconfig, "RandomID");
        }
        PkList[index] = row;
        PkSourceList[index] = Scores(row);
        PkFanceList[index] = Scores(row);
        PkAdList[index] = Ads(row);
        ramnub += 3;
        if (ramnub > n - 1) ramnub = 0;
    }

    private static int[] Scores(int[] ids) => Array.ConvertAll(ids, id => GlobalExcelData.dressUpExcelData.GetScore(id));

    private static int[] Ads(int[] ids) => Array.ConvertAll(ids, id => GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(id)?.ShowAD ?? 0);

    private static int[] Pair(string text, PKLevelExcelItem row, string field)
    {
        var parts = text.Split('_');
        if (parts.Length != 2) throw new ConfigTableException($"table \"PKLevel\" row {row.id} field {field}: \"{text}\" is not two ids");
        return [Int(parts[0], row, field), Int(parts[1], row, field)];
    }

    private static int Int(string s, PKLevelExcelItem row, string field) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ConfigTableException($"table \"PKLevel\" row {row.id} field {field}: \"{s}\" is not an integer");
}
