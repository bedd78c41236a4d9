using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A counter with its icon: the player's diamonds (type 0) or fans (type 1).</summary>
public sealed class CoinItem : UiItemBase
{
    public const string FansIcon = "Assets/Brivo/DynamicAssets/Ui/item/icon_people";
    public const string DiamondIcon = "Assets/Brivo/DynamicAssets/Ui/item/icon_diamond";

    /// <summary>The counter's number colour, a warm brown that reads on the cream pill.</summary>
    public static readonly Color NumberColor = new(0.36078432f, 0.2509804f, 0.09019608f, 1f);

    public Image? icon;
    public Label? text_nub;
    /// <summary>0 diamonds, 1 fans, −1 hidden or not set yet.</summary>
    public int cointype = -1;

    public CoinItem(SceneObject node) => Init(node);

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        icon = BindOptional<Image>("icon");
        text_nub = BindOptional<Label>("value");
    }

    /// <summary>Shows the counter of <paramref name="m_cointype"/>. For fans, <paramref name="needani"/> counts up from
    /// the number shown, and a <paramref name="defaultnub"/> other than −1 is shown instead of the player's fans.</summary>
    public void SetItem(int m_cointype, bool needani, int defaultnub)
    {
        cointype = m_cointype;
        if (cointype == 1)
        {
            if (needani) CountTo(PlayerData.Fans);
            else SetNumber(PlayerData.Fans);
            if (defaultnub != -1)
            {
                text_nub?.SceneObject.KillTweens();
                SetNumber(defaultnub);
            }
            SetIcon(FansIcon);
        }
        else if (cointype == 0)
        {
            SetNumber(PlayerData.Diamond);
            SetIcon(DiamondIcon);
        }
        Show();
        icon?.SetNativeSize();
        if (text_nub != null) text_nub.Color = NumberColor;
    }

    public override void Hide()
    {
        base.Hide();
        cointype = -1;
    }

    private void SetIcon(string name)
    {
        if (icon != null) icon.Sprite = UiManager.instance.LoadSprite(name);
    }

    // The text this counter last wrote and its number: the same number again makes no new text.
    private string? setText;
    private int setNumber;

    private void SetNumber(int n)
    {
        if (text_nub == null) return;
        if (n == setNumber && setText != null && ReferenceEquals(text_nub.Text, setText)) return;
        text_nub.Text = setText = n.ToString(CultureInfo.InvariantCulture);
        setNumber = n;
    }

    /// <summary>The number shown; a label that holds no number counts from 0.</summary>
    public int Shown => text_nub != null && int.TryParse(text_nub.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // The count-up's state and steps, made once: a counter that counts every beat of a live builds no closures.
    private float counted;
    private int countTarget, countShownInt = int.MinValue;
    private Func<float>? countGet;
    private Action<float>? countSet;
    private Action? countDone;

    private void CountTo(int target)
    {
        var label = text_nub;
        if (label == null) return;
        label.SceneObject.KillTweens();
        counted = Shown;
        countShownInt = int.MinValue;
        countTarget = target;
        Tween.To(countGet ??= () => counted, countSet ??= CountStep, target, 0.5f)
            .SetTarget(label.SceneObject)
            .OnComplete(countDone ??= () => SetNumber(countTarget));
    }

    private void CountStep(float v)
    {
        counted = v;
        // A new text only when the whole number changes.
        if ((int)v == countShownInt) return;
        countShownInt = (int)v;
        SetNumber((int)v);
    }
}
