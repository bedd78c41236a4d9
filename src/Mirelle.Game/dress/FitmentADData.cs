/*
 * Loads three ad counters and the first-dress flag from global data in Init and keeps them in
 * public fields. Until Init runs, those fields hold only their initial values.
 */
namespace Mirelle.Game;

/// <summary>Persisted dress-screen flags and ad counters.</summary>
public sealed class FitmentADData : SingleTon<FitmentADData>
{
    public string playerAB = "B";
    public int randomIndex;
    public int resetIndex;
    public int backIndex;
    public bool isFirstDress;

    /// <summary>How often the back-to-hub ad hook was reached (it shows nothing in this build).</summary>
    internal int backMainAdCalls;

    public void Init()
    {
        randomIndex = EaseUse.GetGlobleData("RandomDressADIndex", 0);
        resetIndex = EaseUse.GetGlobleData("ResetDressADIndex", 0);
        backIndex = EaseUse.GetGlobleData("BackDressADIndex", 0);
        isFirstDress = EaseUse.GetGlobleData("FirstInitDress", false);
        playerAB = "B";
    }

    /// <summary>
    /// Zeroes the field in memory only, as do the next two; another Init reads the stored value
    /// again.
    /// </summary>
    public void PlayRandomInterAD() => randomIndex = 0;
    public void PlayResetInterAD() => resetIndex = 0;
    public void PlayBackInterAD() => backIndex = 0;

    /// <summary>
    /// Sets field and stored value together, so readers see the flag without another Init; the key
    /// must match the one Init reads.
    /// </summary>
    public void SaveFirstDress()
    {
        isFirstDress = true;
        EaseUse.SetGlobleData("FirstInitDress", true);
    }

    public string GetShopIPType() => CorvelSDKControl.Shms;

    public bool GetIsCompliance() => true;

    public void PlayDressInterAD() { }
    public void PlayResetThemeAD() { }
    public void PlayBackMainAD() => backMainAdCalls++;
}
