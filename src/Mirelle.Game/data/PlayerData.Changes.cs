namespace Mirelle.Game;

public static partial class PlayerData
{
    /// <summary>A number that changes whenever a value <see cref="SaveData"/> writes changes (the time of saving
    /// aside): the progress keeper compares it frame to frame.</summary>
    public static int Fingerprint()
    {
        var h = new HashCode();
        h.Add(Diamond); h.Add(Fans); h.Add(Level); h.Add(OneLevel); h.Add(isOneLevelmax); h.Add(LanguageIndex);
        h.Add(SoundSwitch); h.Add(MusicSwitch); h.Add(ChoosePoseIndex); h.Add(iconindex); h.Add(name);
        h.Add(guideindex); h.Add(isshowgooddes); h.Add(oneLiveGameNum); h.Add(liveGameNum); h.Add(DressSourceNub);
        foreach (var t in gametimes) h.Add(t);
        h.Add(hasshop.Count);
        foreach (var s in hasshop) h.Add(s);
        return h.ToHashCode();
    }
}
