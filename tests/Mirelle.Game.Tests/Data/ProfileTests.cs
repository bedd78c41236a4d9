/*
 * Tests the player profile and the store beneath it, from start values to the file on disk. The
 * usual order is LocalDataManager.init to open the store, PlayerData.Init to read the profile,
 * changes to the static fields, SaveData to hand them to the store, and SyncGlobleData to write
 * the file. Several tests leave out a step on purpose to pin down what happens then. The language
 * tests replace the shipped language list with a small one and check which index is chosen.
 */
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;
using Mirelle.Game;

namespace Mirelle.Game.Tests.Data;

/// <summary>
/// The profile, store, event table and languages are static, so these tests must not run in
/// parallel with others that use them.
/// </summary>
[Collection("engine")]
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class per test, so each test starts with a reset
    /// profile and its own data folder.
    /// </summary>
    private readonly GameData _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Counts how often an event is raised while the action runs. The listener is removed even if
    /// the action throws, so it cannot be counted in a later call.
    /// </summary>
    private static int Count(CommonEventName code, Action act)
    {
        var n = 0;
        void On() => n++;
        EventCenter.AddListener(code, On);
        try { act(); }
        finally { EventCenter.RemoveListener(code, On); }
        return n;
    }

    [Fact]
    public void A_fresh_profile_takes_the_defaults_of_the_constants()
    {
        LocalDataManager.Instance.init(null);
        PlayerData.Init();
        // Expected values are read from the same constants table as the defaults, so the test
        // survives a change of the table's numbers.
        Assert.Equal(int.Parse(GlobalExcelData.constantExcelData.GetParam1(6)!), PlayerData.Diamond);
        Assert.Equal((0, 1, 1, 1), (PlayerData.Fans, PlayerData.Level, PlayerData.OneLevel, PlayerData.isOneLevelmax));
        Assert.True(PlayerData.SoundSwitch && PlayerData.MusicSwitch && PlayerData.IsGuide);
        // The constant is a list joined by '&', and its first entry is the default.
        Assert.Equal(int.Parse(GlobalExcelData.constantExcelData.GetParam1(9)!.Split('&')[0]), PlayerData.ChoosePoseIndex);
        // Here the number is the part after the first underscore.
        Assert.Equal(int.Parse(GlobalExcelData.constantExcelData.GetParam1(2)!.Split('_')[1]), PlayerData.iconindex);
        Assert.Equal("玩家", PlayerData.name);
        Assert.Empty(PlayerData.hasshop);
        Assert.Equal(new[] { 0, 0 }, PlayerData.gametimes);
        // The default passed in is 0, so 111 must have been put there when the store was opened.
        Assert.Equal(111, LocalDataManager.Instance.ReadGlobleData("globleDataId", 0));
    }

    [Fact]
    public void Before_the_store_opens_reads_give_defaults_and_writes_are_dropped()
    {
        Assert.Equal(5, EaseUse.GetGlobleData("Diamond", 5));
        EaseUse.SetGlobleData("Diamond", 9);
        LocalDataManager.Instance.init(null);
        // Still the default after opening: the early write was dropped, not queued for later.
        Assert.Equal(5, EaseUse.GetGlobleData("Diamond", 5));
    }

    [Fact]
    public void CostDiamond_refuses_without_an_event_and_credits_with_one()
    {
        PlayerData.Diamond = 3;
        var ok = true;
        Assert.Equal(0, Count(CommonEventName.UpdateDiamond, () => ok = PlayerData.CostDiamond(5)));
        Assert.False(ok);
        Assert.Equal(3, PlayerData.Diamond);
        // A negative cost is a credit: 3 - (-50) = 53, and it raises the event once.
        Assert.Equal(1, Count(CommonEventName.UpdateDiamond, () => ok = PlayerData.CostDiamond(-50)));
        Assert.True(ok);
        Assert.Equal(53, PlayerData.Diamond);
        // Unlike CostDiamond, CostFans adds its argument, so 0 fans become 35.
        Assert.Equal(1, Count(CommonEventName.UpdateFans, () => PlayerData.CostFans(35)));
        Assert.Equal(35, PlayerData.Fans);
    }

    [Fact]
    public void Levels_wrap_at_the_configured_counts()
    {
        // The constants give the number of levels per mode, and the last level has that same
        // number.
        var pk = int.Parse(GlobalExcelData.constantExcelData.GetParam1(10)!);
        var solo = int.Parse(GlobalExcelData.constantExcelData.GetParam1(22)!);
        PlayerData.Level = pk - 2;
        PlayerData.CostLv(1);
        Assert.Equal(pk - 1, PlayerData.Level);
        PlayerData.CostLv(1);
        Assert.Equal(pk, PlayerData.Level);                      // the last level is played
        PlayerData.CostLv(1);
        Assert.Equal(1, PlayerData.Level);
        PlayerData.Level = pk - 2;
        // pk - 2 + 3 is one past the last level, so a jump wraps to 1 just as single steps do.
        PlayerData.CostLv(3);
        Assert.Equal(1, PlayerData.Level);

        PlayerData.OneLevel = solo;
        PlayerData.isOneLevelmax = 1;
        PlayerData.CostOneLv(1);
        // Stepping past the last solo level returns to 1 and also turns isOneLevelmax from 1 to 2.
        Assert.Equal((1, 2), (PlayerData.OneLevel, PlayerData.isOneLevelmax));
        PlayerData.OneLevel = solo - 1;
        PlayerData.CostOneLv(1);
        // Reaching the last level does not wrap yet, and the flag stays at 2 from the earlier
        // wrap.
        Assert.Equal((solo, 2), (PlayerData.OneLevel, PlayerData.isOneLevelmax));
    }

    [Fact]
    public void Nothing_is_written_while_the_profile_was_never_read_but_the_file_still_is()
    {
        LocalDataManager.Instance.init(null);
        // PlayerData.Init is left out here, so SaveData must not put unread start values over a
        // stored profile.
        PlayerData.Diamond = 999;
        PlayerData.SaveData();
        LocalDataManager.Instance.SyncGlobleData();
        var onDisk = SaveFile.Load(LocalDataManager.Instance.globleSetting!);
        // The file is still written, but it holds just the key that the store adds by itself.
        Assert.Equal(new[] { "globleDataId" }, onDisk.Keys);
    }

    [Fact]
    public void A_name_change_survives_a_restart_after_a_save()
    {
        LocalDataManager.Instance.init(null);
        PlayerData.Init();
        PlayerData.name = "Mirelle";
        PlayerData.Diamond = 1234;
        PlayerData.hasshop.Add(2);
        PlayerData.SaveData();
        // SaveData passes the profile to the store; the file that the reopened store reads is
        // written by this call.
        LocalDataManager.Instance.SyncGlobleData();

        // a new process: fresh statics, the store opened again from disk
        PlayerData.ResetToStartValues();
        // The data path is unchanged, so the new store opens the same file, and the values below
        // can come from nowhere else.
        LocalDataManager.Instance = new LocalDataManager();
        LocalDataManager.Instance.init(null);
        PlayerData.Init();
        Assert.Equal("Mirelle", PlayerData.name);
        Assert.Equal(1234, PlayerData.Diamond);
        Assert.Equal(new List<int> { 2 }, PlayerData.hasshop);
        Assert.True(File.Exists(Path.Combine(_data.DataDir, "GlobleData", "GlobleData.sav")));
    }

    [Fact]
    public void DelGlobleKey_removes_the_key_from_the_file()
    {
        LocalDataManager.Instance.init(null);
        LocalDataManager.Instance.SaveGlobleData("OpenSubscriptionIndex", 3);
        LocalDataManager.Instance.SyncGlobleData();
        LocalDataManager.Instance.DelGlobleKey("OpenSubscriptionIndex");
        // There is no sync after the delete, so DelGlobleKey itself must have updated the file.
        Assert.False(SaveFile.Load(LocalDataManager.Instance.globleSetting!).HasKey("OpenSubscriptionIndex"));
    }

    /// <summary>
    /// Builds the language table as CSV with the codes l0, l1 and so on, all enabled, plus a term
    /// table that has a header but no rows. The position of a name is its language index.
    /// </summary>
    private static void Languages(params string[] names) =>
        LocalizationManager.Load("name,code,enabled\n" + string.Join("", names.Select((n, i) => $"{n},l{i},1\n")), "term,l0\n");

    [Theory]
    [InlineData(SystemLanguage.English, 2)]      // English is the third enabled language
    [InlineData(SystemLanguage.Chinese, 0)]
    [InlineData(SystemLanguage.ChineseSimplified, 0)]
    [InlineData(SystemLanguage.German, 1)]       // not enabled: index 1, not 0
    [InlineData(SystemLanguage.Unknown, 2)]
    public void The_system_language_picks_the_default_index(SystemLanguage system, int expected)
    {
        Languages("Chinese", "French", "English");
        SystemLanguages.Current = system;
        // The default is worked out from the system language and the enabled list alone, so it can
        // be asked for before the store is open.
        Assert.Equal(expected, PlayerData.GetDefaultLanId());
        LocalDataManager.Instance.init(null);
        // The new store holds no language index, so SetLanId falls back to the default and also
        // switches the current language.
        PlayerData.SetLanId();
        Assert.Equal(expected, PlayerData.LanguageIndex);
        Assert.Equal(LocalizationManager.GetAllLanguages(true)[expected], LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void A_stored_language_index_wins_over_the_system_language()
    {
        Languages("Chinese", "French", "English");
        SystemLanguages.Current = SystemLanguage.English;
        LocalDataManager.Instance.init(null);
        // Written after init, because a write to an unopened store is dropped. Index 1 is neither
        // the English default (2) nor 0, so it can only come from the store.
        EaseUse.SetGlobleData("LanguageIndex", 1);
        PlayerData.SetLanId();
        Assert.Equal(1, PlayerData.LanguageIndex);
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void The_shipped_package_has_Chinese_first_and_English_second()
    {
        Assert.Equal(new[] { "Chinese", "English" }, LocalizationManager.GetAllLanguages(true));
        SystemLanguages.Current = SystemLanguage.French;
        // French is not in the shipped list, so the fallback applies; with two languages it lands
        // on index 1, English.
        Assert.Equal(1, PlayerData.GetDefaultLanId());
        SystemLanguages.Current = SystemLanguage.ChineseSimplified;
        Assert.Equal(0, PlayerData.GetDefaultLanId());
        LocalizationManager.SetLanguageAndCode("English", "English");
        Assert.Equal("Dress Up", LocalizationManager.GetTranslation("1006"));
    }
}
