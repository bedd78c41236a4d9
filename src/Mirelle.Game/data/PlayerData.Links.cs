/*
 * Implements two partial hooks of PlayerData: the sound switches go to SoundHelper during GetData,
 * and Init then initialises the dress and ad models.
 */
namespace Mirelle.Game;

public static partial class PlayerData
{
    static partial void OnSoundSwitchesRead()
    {
        var sound = SoundHelper.Ins;
        sound.otherSoundEnable = SoundSwitch;
        sound.backSoundEnable = MusicSwitch;
    }

    static partial void OnInitDressData()
    {
        DressData.Instance.Init();
        FitmentADData.Instance.Init();
    }
}
