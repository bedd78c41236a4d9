using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The growth road over the hub: one banner per fan stage along a progress bar. Every reached stage is
/// earned and its suit unlocked; an earned banner dresses her in the stage's suit. Unloaded on close.</summary>
[BackKey("UiRoot/Bt_Close")]
public sealed partial class UiRoad : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiRoad";
    public static UiRoad? ins;

    public static UiRoad Ins => Load(ref ins, LoadPath);

    public const int BannerCount = 10;
    public const string BannerEarned = "Assets/Brivo/DynamicAssets/Ui/uiroad/banner_rec_";
    public const string BannerLocked = "Assets/Brivo/DynamicAssets/Ui/uiroad/banner_lock_";
    public const string TitleTerm = "1011";
    public const string DressTerm = "1012";

    private const float PopTime = 0.5f;
    private const float FillTime = 0.8f;

    public List<RoadItem> roadItems = new();
    public Button? bt_close;
    public Image? slin;
    public RectTransform? border;
    public float lastslfloat;
    public Label? texthead;

    private ScrollRect? scroll;
    private CoinItem? fansItem;
    // Set once a pop-out has started, so a second tap cannot run a second route over the first.
    private bool leaving;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        for (int i = 0; i < BannerCount; i++)
        {
            var cell = t.Find("UiRoot/ScrollView/Viewport/Content/" + i.ToString(CultureInfo.InvariantCulture));
            if (cell != null) roadItems.Add(new RoadItem(cell.SceneObject, this));
        }
        bt_close = BindButton("UiRoot/Bt_Close", ClickClose);
        slin = Bind<Image>("UiRoot/ScrollView/Viewport/Content/ExBar");
        border = BindRect("UiRoot");
        texthead = Bind<Label>("UiRoot/headText");
        scroll = Bind<ScrollRect>("UiRoot/ScrollView");
        if (NodeOptional("UiRoot/CoinItem") is { } fans) fansItem = new CoinItem(fans);
    }

    /// <summary>Opens the road (the hub passes -1): every reached stage earned, its suit unlocked, the bar filled
    /// to the player's fans and the list scrolled to her stage.</summary>
    public void SetShow(int needid)
    {
        Show();
        SetPanelFirst();
        leaving = false;
        if (texthead != null) texthead.Text = LocalizationManager.GetTranslation(TitleTerm);
        fansItem?.SetItem(1, false, -1);
        UiAni(true, null);

        var rows = Rows;
        int fans = PlayerData.Fans;
        int reached = 0;
        for (int k = 0; k < rows.Length && k < roadItems.Count; k++)
        {
            var row = rows[k];
            int threshold = Threshold(row);
            int type = 0;
            if (fans >= threshold)
            {
                if (!SuitUnlocked(row.PeopleID)) DressData.Instance.SaveSuitID(row.PeopleID);
                type = 2;
                reached = k + 1;
            }
            roadItems[k].SetItem(type, k + 1, row.PeopleID, threshold);
        }
        for (int k = rows.Length; k < roadItems.Count; k++) roadItems[k].Hide();

        lastslfloat = BarFill(rows, fans);
        if (slin != null)
        {
            slin.SceneObject.KillTweens();
            slin.FillAmount = 0;
            slin.FillTo(lastslfloat, FillTime).SetEase(Ease.OutQuad).SetDelay(PopTime * 0.6f);
        }
        ScrollTo(Math.Clamp(reached - 1, 0, Math.Max(0, Math.Min(rows.Length, roadItems.Count) - 1)));
    }

    private static TrophyExcelItem[] Rows => GlobalExcelData.trophyExcelData.items ?? Array.Empty<TrophyExcelItem>();

    /// <summary>The fans a stage needs: the first number of its FanRec.</summary>
    public static int Threshold(TrophyExcelItem row) => FirstNumber(row.FanRec, row, "FanRec");

    /// <summary>The fan span that fills a stage's tenth of the bar: the first number of its Stage.</summary>
    public static int Span(TrophyExcelItem row) => FirstNumber(row.Stage, row, "Stage");

    private static int FirstNumber(string text, TrophyExcelItem row, string field)
    {
        var head = text.Split('_')[0];
        return int.TryParse(head, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ConfigTableException($"table \"Trophy\" row {row.id} field {field}: \"{text}\" does not start with a number");
    }

    /// <summary>The bar's fill for <paramref name="fans"/>: each stage owns a tenth, the stage being worked on is
    /// filled by its share of the span, and the bar stops half a tenth short so it points at the current banner.</summary>
    public static float BarFill(IReadOnlyList<TrophyExcelItem> rows, int fans)
    {
        float s = 0;
        bool stopped = false;
        for (int k = 0; k < rows.Count; k++)
        {
            int threshold = Threshold(rows[k]);
            if (threshold > fans)
            {
                float f = k > 0 ? fans - Threshold(rows[k - 1]) : fans;
                int span = Span(rows[k]);
                // A span of 0 would divide by zero: such a stage counts as not started.
                s += span > 0 ? f / span * 0.1f : 0;
                stopped = true;
                break;
            }
            s += 0.1f;
        }
        if (!stopped) s = 0.1f * rows.Count;
        return s >= 0.05f ? s - 0.05f : s * 0.5f;
    }

    /// <summary>Whether a stage's suit is already unlocked: its own hair (the second pair of its outfit) is owned.</summary>
    public static bool SuitUnlocked(int peopleId)
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(peopleId);
        if (row == null) return true;   // nothing to unlock; SaveSuitID would only warn
        var pairs = row.InitialDressUp.Split('&');
        if (pairs.Length < 2) return false;
        var pair = pairs[1].Split('_');
        return pair.Length > 1 && int.TryParse(pair[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var u)
            && DressData.Instance.GetUnlockID(u);
    }

    // The banner of the player's stage sits in the middle of the view (as far as the list's ends allow).
    private void ScrollTo(int index)
    {
        if (scroll?.Content == null || scroll.Viewport == null || index >= roadItems.Count) return;
        var cell = roadItems[index].GetRectTransfrom();
        if (cell == null) return;
        float contentH = scroll.Content.SizeDelta.Y;
        float viewH = scroll.Viewport.Rect.Height;
        float centre = -cell.AnchoredPosition.Y;
        float y = Math.Clamp(centre - viewH / 2, 0, Math.Max(0, contentH - viewH));
        scroll.StopMovement();
        scroll.ContentPosition = new Vector2(scroll.Content.AnchoredPosition.X, y);
    }

    /// <summary>Pops the window in (true: scale 0 to 1) or out (false), then runs <paramref name="action"/>.</summary>
    public void UiAni(bool uitype, Action? action)
    {
        if (border == null)
        {
            action?.Invoke();
            return;
        }
        border.KillTweens();
        border.LocalScale = uitype ? Vector3.Zero : Vector3.One;
        var tw = border.ScaleTo(uitype ? 1f : 0f, PopTime).SetEase(uitype ? Ease.OutBack : Ease.InBack);
        if (action != null) tw.OnComplete(action);
    }

    public void ClickClose()
    {
        if (leaving) return;
        leaving = true;
        UiAni(false, () =>
        {
            Hub?.CheckShowUiSort();
            Hide();
        });
    }

    /// <summary>An earned banner's dress button: the road closes, she puts on the stage's suit and goes to dress-up.</summary>
    public void ClickDress(int peopleid)
    {
        if (leaving) return;
        leaving = true;
        UiAni(false, () =>
        {
            CorvelSDKControl.Instance.OpenInsterAd(AdType.activity_fail);
            Hide();
            var hub = Hub;
            if (hub == null) return;
            hub.MainPoeple?.DressBody(peopleid);
            if (ClickPar.ins != null && ClickPar.ins.IsAlive) ClickPar.ins.ShowYun(Vector3.Zero, 0, 0);
            hub.ClickDressUp();
        });
    }

    // The hub is looked up, never loaded: the road may outlive it on a route away.
    internal static UiMain? Hub => Screens.Hub;

    public override void Hide() => Unload(ref ins);

    /// <summary>Review route: the road for a player with some fans (MIRELLE_OPEN=road[:fans]).</summary>
    [ReviewRoute("road")]
    static void OpenForReview(string arg)
    {
        PlayerData.Fans = int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var fans) ? fans : 2300;
        EventCenter.Broadcast(CommonEventName.UpdateFans);
        Ins.SetShow(-1);
    }
}
