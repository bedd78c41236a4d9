namespace Mirelle.Game;

/// <summary>How a player fares in a PK level, for balancing the level table: plays duels of a level by the duel's
/// rules (<see cref="UiLive"/>), without the screen, for three ways of playing. Used by the balance check among the
/// tests and by the benchmark tool's "pk-odds" table.</summary>
public static class PkOdds
{
    /// <summary>Best: the strongest option she can take without a video. Random: any option without a video.
    /// Nothing: she never taps, so each window ends with the duel's own pick.</summary>
    public enum Play { Best, Random, Nothing }

    /// <summary>Share of <paramref name="duels"/> duels of <paramref name="level"/> the player wins playing <paramref name="play"/>.</summary>
    public static double WinRate(PKLevelExcelItem level, Play play, int duels, Random rnd)
    {
        var data = new PkData(level);
        var think = Constants.PkRivalThinkSeconds;
        int wins = 0;
        for (int d = 0; d < duels; d++)
            if (Duel(data, play, think, rnd)) wins++;
        return duels == 0 ? 0 : (double)wins / duels;
    }

    /// <summary>One duel: true when the player wins (a tie is hers).</summary>
    public static bool Duel(PkData data, Play play, float[] think, Random rnd)
    {
        int own = 0, ai = 0, bonus = data.excconfig.PlayerBonus;
        for (int i = 0; i < data.StepCount; i++)
        {
            var score = data.PkSourceList[i];
            var flags = data.PkAdList[i];
            // Only the first flagged slot shows the video badge; a later flagged slot is tapped like any other.
            int badge = Array.IndexOf(flags, 1);
            int pick = -1;
            var free = Enumerable.Range(0, 3).Where(k => k != badge).ToArray();
            if (play == Play.Best) pick = free.OrderByDescending(k => score[k]).First();
            else if (play == Play.Random) pick = free[rnd.Next(free.Length)];
            // The rival thinks; at the miss time or later it misses the step. It never takes her slot.
            float t = think.Length == 0 ? UiLive.MissThinkTime : think[rnd.Next(think.Length)];
            if (t < UiLive.MissThinkTime)
            {
                var others = Enumerable.Range(0, 3).Where(k => k != pick).ToArray();
                ai += score[others[rnd.Next(others.Length)]];
            }
            // A window without a pick ends with the first slot the step data does not flag.
            if (play == Play.Nothing) pick = Array.IndexOf(flags, 0);
            if (pick >= 0) own += score[pick] + bonus;
        }
        return own >= ai;
    }

    /// <summary>Win rates of every level of the table for each way of playing, <paramref name="duels"/> duels each.</summary>
    public static IEnumerable<(PKLevelExcelItem Level, double Best, double Random, double Nothing)> Table(int duels, int seed)
    {
        var rnd = new Random(seed);
        foreach (var level in GlobalExcelData.pKLevelExcelData.items)
            yield return (level, WinRate(level, Play.Best, duels, rnd), WinRate(level, Play.Random, duels, rnd), WinRate(level, Play.Nothing, duels, rnd));
    }
}
