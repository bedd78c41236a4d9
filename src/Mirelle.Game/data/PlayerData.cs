using System.Globalization;
using Mirelle.Engine.Localization;

namespace Mirelle.Game;

/// <summary>The player's progress and settings. Read from the store when the player leaves the title screen,
/// written back into it on focus loss (<see cref="SaveData"/>, then <see cref="LocalDataManager.SyncGlobleData"/>).</summary>
public static partial class PlayerData
{
    public const string DefaultName = "玩家";

    public static int Diamond;
    public static int Fans;
    public static int Level = 1;
    public static int OneLevel = 1;
    public static int isOneLevelmax = 1;
    public static int LanguageIndex;
    public static bool SoundSwitch = true;
    public static bool MusicSwitch = true;
    /// <summary>True once the profile has been read; until then <see cref="SaveData"/> writes nothing.</summary>
    public static bool IsGuide;
    public static int[] GameTime = new int[6];
    public static int[] LiveTime = new int[1];
    public static int ChoosePoseIndex = -1;
    public static int iconindex = 1;
    public static string name = DefaultName;
    public static int guideindex;
    public static int[] gametimes = new int[2];
    public static bool isshowgooddes;
    public static int oneLiveGameNum;
    public static int liveGameNum;
    public static List<int> hasshop = new();
    public static int BeginPlayNub = -1;
    public static int DressSourceNub;
    public static bool isadnextcase;

    /// <summary>Back to the values of a fresh process (tests, a new profile).</summary>
    public static void ResetToStartValues()
    {
        Diamond = 0; Fans = 0; Level = 1; OneLevel = 1; isOneLevelmax = 1; LanguageIndex = 0;
        SoundSwitch = true; MusicSwitch = true; IsGuide = false;
        GameTime = new int[6]; LiveTime = new int[1];
        ChoosePoseIndex = -1; iconindex = 1; name = DefaultName; guideindex = 0; gametimes = new int[2];
        isshowgooddes = false; oneLiveGameNum = 0; liveGameNum = 0; hasshop = new List<int>();
        BeginPlayNub = -1; DressSourceNub = 0; isadnextcase = false;
    }

    public static void Init()
    {
        GetData();
        InitDressData();
    }

    /// <summary>The outfit and ad-counter models read their own keys (DressData.Init, FitmentADData.Init).</summary>
    public static void InitDressData() => OnInitDressData();

    static partial void OnInitDressData();

    /// <summary>Gives the sound player the two switches just read.</summary>
    static partial void OnSoundSwitchesRead();

    public static void GetData()
    {
        DressSourceNub = EaseUse.GetGlobleData("DressSourceNub", 0);
        isOneLevelmax = EaseUse.GetGlobleData("isOneLevelmax", 1);
        OneLevel = EaseUse.GetGlobleData("OneLevel", 1);
        oneLiveGameNum = EaseUse.GetGlobleData("oneLiveGameNum", 0);
        liveGameNum = EaseUse.GetGlobleData("liveGameNum", 0);
        SoundSwitch = EaseUse.GetGlobleData("SoundSwitch", true);
        MusicSwitch = EaseUse.GetGlobleData("MusicSwitch", true);
        Diamond = EaseUse.GetGlobleData("Diamond", Constants.StartDiamonds);
        Fans = EaseUse.GetGlobleData("Fans", 0);
        Level = EaseUse.GetGlobleData("Level", 1);
        IsGuide = EaseUse.GetGlobleData("IsGuide", true);
        ChoosePoseIndex = EaseUse.GetGlobleData("ChoosePoseIndex", Constants.DefaultPose);
        OnSoundSwitchesRead();
        isshowgooddes = EaseUse.GetGlobleData("isshowgooddes", false);
        hasshop = EaseUse.GetGlobleData("hasshop", new List<int>());
        gametimes = EaseUse.GetGlobleData("gametimes", new int[2]);
        guideindex = EaseUse.GetGlobleData("guideindex", 0);
        iconindex = EaseUse.GetGlobleData("iconindex", Constants.DefaultHeadIcon);
        name = EaseUse.GetGlobleData("name", DefaultName);
        KeepInRange();
    }

    public const int MaxDiamond = 999_999_999;

    // A store edited by hand or written by another build can hold any number; each reads as the nearest one that
    // works, with a line saying so (the store gets the mended value at the next save).
    static void KeepInRange()
    {
        Diamond = Ranged("Diamond", Diamond, 0, MaxDiamond);
        Fans = Ranged("Fans", Fans, 0, int.MaxValue);
        Level = Ranged("Level", Level, 1, Math.Max(1, Constants.PkLevelCount));
        OneLevel = Ranged("OneLevel", OneLevel, 1, Math.Max(1, Constants.SoloLevelCount));
        isOneLevelmax = Ranged("isOneLevelmax", isOneLevelmax, 1, int.MaxValue);
        DressSourceNub = Ranged("DressSourceNub", DressSourceNub, 0, int.MaxValue);
        oneLiveGameNum = Ranged("oneLiveGameNum", oneLiveGameNum, 0, int.MaxValue);
        liveGameNum = Ranged("liveGameNum", liveGameNum, 0, int.MaxValue);
        iconindex = Ranged("iconindex", iconindex, 1, UiSetting.IconCount);
        ChoosePoseIndex = Ranged("ChoosePoseIndex", ChoosePoseIndex, 1, Math.Max(1, Constants.PoseAnimations.Length));
        guideindex = Ranged("guideindex", guideindex, 0, GuideDone);
        if (gametimes.Length < 2)
        {
            Mirelle.Engine.Log.Warning($"profile: \"gametimes\" has {gametimes.Length} counts, 2 expected; the missing ones read as 0");
            gametimes = [.. gametimes, .. new int[2 - gametimes.Length]];
        }
    }

    /// <summary>The guide's step after its last masked step: the first-run guide is over.</summary>
    public const int GuideDone = 3;

    static int Ranged(string key, int value, int lo, int hi)
    {
        if (value >= lo && value <= hi) return value;
        int c = Math.Clamp(value, lo, hi);
        Mirelle.Engine.Log.Warning($"profile: \"{key}\" is {value}, outside {lo}..{hi}; read as {c}");
        return c;
    }

    /// <summary>Writes the profile into the store's document (not the file). Nothing while the profile was never read.</summary>
    public static void SaveData()
    {
        if (!IsGuide) return;
        var now = DateTime.Now;
        EaseUse.SetGlobleData("DressSourceNub", DressSourceNub);
        EaseUse.SetGlobleData("Diamond", Diamond);
        EaseUse.SetGlobleData("Fans", Fans);
        EaseUse.SetGlobleData("Level", Level);
        EaseUse.SetGlobleData("OneLevel", OneLevel);
        EaseUse.SetGlobleData("isOneLevelmax", isOneLevelmax);
        EaseUse.SetGlobleData("ExitTimeDay", now.Day);
        EaseUse.SetGlobleData("ExitTimeHour", now.Hour);
        EaseUse.SetGlobleData("ExitTimeMinute", now.Minute);
        EaseUse.SetGlobleData("LanguageIndex", LanguageIndex);
        EaseUse.SetGlobleData("SoundSwitch", SoundSwitch);
        EaseUse.SetGlobleData("MusicSwitch", MusicSwitch);
        EaseUse.SetGlobleData("IsGuide", IsGuide);
        EaseUse.SetGlobleData("ChoosePoseIndex", ChoosePoseIndex);
        EaseUse.SetGlobleData("iconindex", iconindex);
        EaseUse.SetGlobleData("name", name ?? "");
        EaseUse.SetGlobleData("guideindex", guideindex);
        EaseUse.SetGlobleData("isshowgooddes", isshowgooddes);
        EaseUse.SetGlobleData("oneLiveGameNum", oneLiveGameNum);
        EaseUse.SetGlobleData("liveGameNum", liveGameNum);
        EaseUse.SetGlobleData("gametimes", gametimes);
        EaseUse.SetGlobleData("hasshop", hasshop);
    }

    /// <summary>Spends <paramref name="nub"/> diamonds; a negative amount credits. False (and no change) when short.</summary>
    public static bool CostDiamond(int nub)
    {
        if (Diamond < nub) return false;
        Diamond = (int)Math.Clamp((long)Diamond - nub, 0, MaxDiamond);   // a credit stops at the limit a start reads
        EventCenter.Broadcast(CommonEventName.UpdateDiamond);
        return true;
    }

    public static void CostFans(int nub)
    {
        Fans = (int)Math.Clamp((long)Fans + nub, 0, int.MaxValue);   // never wraps round to a negative count
        EventCenter.Broadcast(CommonEventName.UpdateFans);
    }

    /// <summary>Advances the PK level; past the last level (Constant row 10, the level count) it returns to 1,
    /// so the last level is played too.</summary>
    public static void CostLv(int costnub)
    {
        Level += costnub;
        if (Level > Constants.PkLevelCount) Level = 1;
    }

    /// <summary>Advances the solo-live level; past the last one (Constant row 22) it returns to 1 and counts a lap.</summary>
    public static void CostOneLv(int costnub)
    {
        OneLevel += costnub;
        if (OneLevel > Constants.SoloLevelCount)
        {
            OneLevel = 1;
            isOneLevelmax += 1;
        }
    }

    /// <summary>Chooses the interface language: the stored index, else the one for the system language.</summary>
    public static void SetLanId()
    {
        var def = GetDefaultLanId();
        LanguageIndex = EaseUse.GetGlobleData("LanguageIndex", def);
        var langs = LocalizationManager.GetAllLanguages(true);
        if (langs.Count > 0 && (LanguageIndex < 0 || LanguageIndex >= langs.Count))
            LanguageIndex = Ranged("LanguageIndex", LanguageIndex, 0, langs.Count - 1);   // a build with more languages
        if (langs.Count == 0) return;
        var lang = langs[LanguageIndex];
        LocalizationManager.SetLanguageAndCode(lang, lang, true, false);
    }

    /// <summary>The enabled language for the system language (its <c>default_language</c> row's jsonName), else 1.</summary>
    public static int GetDefaultLanId()
    {
        var s = (int)SystemLanguages.Current;
        var row = GlobalExcelData.DeflanData.Getdefault_languageExcelItem(s + 1)
            ?? throw new ConfigTableException($"table \"default_language\" has no row {s + 1} for system language {(SystemLanguage)s}");
        var i = LocalizationManager.GetAllLanguages(true).IndexOf(row.jsonName);
        return i >= 0 ? i : 1;
    }

}
