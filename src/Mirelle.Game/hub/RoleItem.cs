using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A streamer's profile header: head icon, name and fan counter. The hub shows the player in it; the PK
/// screens also show a made-up AI streamer.</summary>
public sealed class RoleItem : UiItemBase
{
    public const string HeadIconPath = "Assets/Brivo/DynamicAssets/Ui/headicon/head";

    public Image? head;
    public Label? txt_name;
    public CoinItem? fanitem;
    public string name = "";
    public int fans;
    public int iconindex;

    public RoleItem(SceneObject node) => Init(node);

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        head = Bind<Image>("head");
        txt_name = Bind<Label>("textname");
        fanitem = new CoinItem(Node("CoinItem"));
    }

    public void SetItem(string m_name, int m_fans, int m_iconid)
    {
        name = m_name;
        fans = m_fans;
        iconindex = m_iconid;
        if (txt_name != null) txt_name.Text = UiSetting.ShownName(name);
        fanitem?.SetItem(1, false, fans);
        SetHead(iconindex);
    }

    /// <summary>A random AI streamer: a name from the name list, a fan count a little above the player's, a random head.</summary>
    public void SetItem()
    {
        var rnd = GameRandom.Source;
        name = GlobalExcelData.randomNameExcelData.RandomName(rnd);
        fans = PlayerData.Fans + RandomFansAbove(PlayerData.Fans, rnd);
        if (txt_name != null) txt_name.Text = name;
        fanitem?.SetItem(1, false, fans);
        iconindex = rnd.Next(1, 13);
        SetHead(iconindex);
    }

    /// <summary>The lead of the first fan band above <paramref name="playerFans"/>; past the last band its range
    /// still applies, so a top player meets rivals just ahead of her.</summary>
    public static int RandomFansAbove(int playerFans, Random rnd)
    {
        var bands = GlobalExcelData.randomFansExcelData.items;
        if (bands.Length == 0) return 0;
        var band = Array.Find(bands, b => b.Fans > playerFans) ?? bands[^1];
        var parts = band.Values.Split('_');
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var min)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var max))
            throw new ConfigTableException($"table \"RandomFans\" row {band.id} field Values: \"{band.Values}\" is not min_max");
        return max <= min ? min : rnd.Next(min, max);
    }

    private void SetHead(int number)
    {
        if (head != null) head.Sprite = UiManager.instance.LoadSprite(HeadIconPath + number.ToString(CultureInfo.InvariantCulture));
    }
}
