using Mirelle.Engine;
using System.Globalization;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>One cell of the lookbook: the look's picture (or the stand-in while there is none), its name and date,
/// a tick when she wears it now, and a button for the look's menu.</summary>
public sealed class LookItem : UiItemBase
{
    public const string DateTerm = "7923";

    public Image? thumb;
    public Label? nameText, dateText;
    public Button? clickBtn, moreBtn;
    public SceneObject? worn;
    public SavedLook? look;
    private Sprite? standIn;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        thumb = Bind<Image>("thumb");
        standIn = thumb.Sprite;
        nameText = Bind<Label>("name");
        dateText = Bind<Label>("date");
        worn = Node("worn");
        clickBtn = obj.GetComponent<Button>();
        moreBtn = Bind<Button>("Bt_More");
    }

    /// <summary>Shows <paramref name="l"/>; <paramref name="picture"/> null keeps the stand-in.</summary>
    public void SetItem(SavedLook l, Sprite? picture, bool wornNow)
    {
        look = l;
        if (nameText != null) nameText.Text = l.Name;
        if (dateText != null) dateText.Text = DateOf(l);
        SetPicture(picture);
        worn?.SetActive(wornNow);
        Show();
    }

    public void SetPicture(Sprite? picture)
    {
        if (thumb != null) thumb.Sprite = picture ?? standIn;
    }

    /// <summary>The day the look was kept, in the player's language and local time.</summary>
    public static string DateOf(SavedLook l) =>
        LookBookPanel.Say(DateTerm, DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(l.Time, 0, 253402300799)).ToLocalTime().DateTime);

    public override void Hide()
    {
        look = null;
        base.Hide();
    }
}
