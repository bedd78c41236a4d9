/*
 * Writes a profile store by hand, starts a game world on it and checks what PlayerData and
 * DressData make of the values. StartWith does the writing and brings the world to the hub; the
 * file has to exist before the world is created. The tests then read static profile state, so they
 * share the engine collection and run one after another.
 */
using Mirelle.Engine.Storage;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Data;

/// <summary>Counters that stop at their limits in play, and odd stored values that read as the nearest valid one
/// with a line naming them.</summary>
[Collection("engine")]
public class ProfileLimitsTests
{
    static GameWorld StartWith(Action<SaveDocument> stored)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelle-limits-" + Guid.NewGuid().ToString("N"));
        var doc = new SaveDocument();
        // Written before the callback runs, so a case that stores its own guideindex, such as 99
        // or -4, replaces this 3.
        doc.Write("guideindex", 3);
        stored(doc);
        SaveFile.Write(new SaveFileSettings(LocalDataManager.globleDataPath, dir), doc);
        return new GameWorld(new GameWorldOptions { DataDir = dir }).AtHub();
    }

    /// <summary>
    /// A row holds the text expected in the log line, the write, the read and the result. The read
    /// is a delegate because the static profile holds the value only once the world has loaded it.
    /// </summary>
    public static TheoryData<string, Action<SaveDocument>, Func<object>, object> OddValues => new()
    {
        { "ChoosePoseIndex", d => d.Write("ChoosePoseIndex", 999), () => PlayerData.ChoosePoseIndex, Constants.PoseAnimations.Length },
        { "ChoosePoseIndex", d => d.Write("ChoosePoseIndex", -50), () => PlayerData.ChoosePoseIndex, 1 },
        { "guideindex", d => d.Write("guideindex", 99), () => PlayerData.guideindex, PlayerData.GuideDone },
        { "guideindex", d => d.Write("guideindex", -4), () => PlayerData.guideindex, 0 },
        { "gametimes", d => d.Write("gametimes", new[] { 5 }), () => string.Join(",", PlayerData.gametimes), "5,0" },
        { "slot 2", d => d.Write(DressAssetsPath.MainBodyData, new Dictionary<int, int> { [1] = 2, [2] = 987654321, [3] = 149030001 }),
            () => DressData.Instance.MainBodyDataDic[2], 149020001 },
        { "slot 1", d => d.Write(DressAssetsPath.MainBodyData, new Dictionary<int, int> { [1] = 4242, [2] = 149020001 }),
            () => DressData.Instance.MainBodyDataDic[1], 2 },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_stored_value_reads_as_the_nearest_valid_one_with_a_line(string what, Action<SaveDocument> stored, Func<object> read, object expected)
    {
        using var w = StartWith(stored);
        Assert.Equal(expected, read());
        Assert.Single(w.Logs, l => l.StartsWith("profile:", StringComparison.Ordinal) && l.Contains(what.Replace("\"", "")));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Diamonds_and_fans_stop_at_their_limits_and_a_restart_reads_what_was_kept()
    {
        string dir;
        using (var w = StartWith(d => { d.Write("Diamond", PlayerData.MaxDiamond - 5); d.Write("Fans", int.MaxValue - 10); }))
        {
            // A negative cost adds: from five below the limit this would pass it by 19,627, and
            // the 100 fans would overflow int by 90.
            PlayerData.CostDiamond(-19_632);
            PlayerData.CostFans(100);
            Assert.Equal(PlayerData.MaxDiamond, PlayerData.Diamond);
            Assert.Equal(int.MaxValue, PlayerData.Fans);
            // Losing focus writes the store, and KeepData leaves the folder in place for the
            // second world.
            w.Host.SetFocus(false);
            w.KeepData = true;
            dir = w.DataDir;
        }
        using var again = new GameWorld(new GameWorldOptions { DataDir = dir }).AtHub();
        Assert.Equal(PlayerData.MaxDiamond, PlayerData.Diamond);
        Assert.Equal(int.MaxValue, PlayerData.Fans);
        Assert.DoesNotContain(again.Logs, l => l.StartsWith("profile:", StringComparison.Ordinal));
    }
}
