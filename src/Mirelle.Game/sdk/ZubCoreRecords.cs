namespace Zub.Core;

/// <summary>The SDK's game configuration record (not the game's own run settings, <see cref="Mirelle.Game.GameConfig"/>).</summary>
public class GameConfig
{
    public string norplay_ad_flag = "", config = "", cash = "", late_config = "", level_config = "";
}
