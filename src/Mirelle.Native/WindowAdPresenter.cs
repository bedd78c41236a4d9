/*
 * Builds every ad, dialog, toast and store page as a tree of nodes under one canvas, and hands the
 * player's choice back through the AdShow, the ConfirmDialog or the callback it was given. Create
 * must be used to make the presenter, because it supplies the canvas and the sprite source that
 * the Show methods draw with. Each Show method first clears what it replaces, then builds its tree
 * and keeps the root in a field or, for banners and native ads, in a dictionary keyed by position.
 * Update drives what changes with time: the full-window countdown, the toast's fade and the ad
 * labels' language.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;

namespace Mirelle.Native;

/// <summary>Draws the desktop SDK's ads and dialogs on a canvas above the game, with the interface kit's art.
/// Words are avoided on purpose: the SDK's own screens show icons, a countdown and a progress bar.</summary>
public sealed class WindowAdPresenter : Component, IAdPresenter, IBackKeyHandler
{
    public const string CanvasName = "SdkAdCanvas";
    private const string Kit = "Assets/Brivo/UI/common/";

    private static readonly Color Ink = Color.FromHex("#4B3352");
    private static readonly Color Cream = Color.FromHex("#FFF8EF");

    /// <summary>
    /// Set by Create just after the component is added, so it is null only until Create returns.
    /// The Show methods parent their nodes to it.
    /// </summary>
    private Canvas _canvas = null!;
    private Func<string, Sprite?> _sprites = _ => null;
    /// <summary>
    /// Holds null results too: art that was not found once is not looked up again, and its shape
    /// keeps the fallback colour for the life of this presenter.
    /// </summary>
    private readonly Dictionary<string, Sprite?> _spriteCache = new();

    /// <summary>
    /// The fields from here to _closePress describe the one full-window ad. ShowFullScreen sets
    /// them together and ClearFull nulls them together, except _elapsed, which keeps its last value
    /// and means something only while _show is set.
    /// </summary>
    private AdShow? _show;
    private SceneObject? _full;
    private Image? _fill;
    private Label? _count;
    private SceneObject? _close;
    private SceneObject? _closeWait;
    private Label? _closeWaitCount;
    private float _elapsed;
    private PressClock? _closePress;

    // Every "Ad" label on screen, retitled when the language changes.
    private readonly List<Label> _adLabels = new();
    /// <summary>
    /// The language the labels were last written in. RetitleLabels compares it with the current
    /// one, so the texts are looked up again only after a change.
    /// </summary>
    private string _labelLanguage = "";

    /// <summary>
    /// Banners and native ads are kept apart, so the same position name can hold one of each.
    /// Showing a second one of the same sort at a position replaces the first.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _banners = new();
    private readonly Dictionary<string, SceneObject> _natives = new();
    private SceneObject? _toast;
    private float _toastLeft;
    private SceneObject? _exit;
    private SceneObject? _confirm;
    private SceneObject? _address;
    private SceneObject? _store;
    /// <summary>
    /// Waiting to run when the store page closes. CloseStorePage empties it before calling it, so
    /// one page's callback runs once.
    /// </summary>
    private Action? _storeBack;
    /// <summary>
    /// The dialog still owed an answer. It is set and cleared together with _confirm, and
    /// CloseConfirm is the one place that answers it.
    /// </summary>
    private ConfirmDialog? _confirmDialog;

    // Texts of the desktop store and payment confirmations (localisation terms).
    /// <summary>The "Ad" label every ad carries.</summary>
    public const string TermAdLabel = "7601";
    public const string TermAddressTitle = "7957", TermCopy = "7958", TermCopied = "7959", TermStorePage = "7960",
        TermStoreThanks = "7961", TermBackToGame = "7962";
    public const string TermStoreTitle = "7301", TermPayTitle = "7302", TermNoCharge = "7303", TermBuy = "7304", TermCancel = "7305", TermPayNoCharge = "7313";

    /// <summary>The presenter on its own canvas (drawn and hit above every game canvas).
    /// <paramref name="sprites"/> reads interface-kit sprites by asset path; without it shapes are flat colours.</summary>
    public static WindowAdPresenter Create(Func<string, Sprite?>? sprites = null)
    {
        var canvas = Canvas.Create(CanvasName, sortOrder: 1000);
        canvas.SceneObject.KeepAcrossScenes = true;
        var p = canvas.SceneObject.AddComponent<WindowAdPresenter>();
        p._canvas = canvas;
        // The default source reads TemplateAssets.Resolver at each lookup, not here, so the
        // presenter can be created before a resolver is set. Without a resolver it yields null and
        // the shapes fall back to flat colours.
        p._sprites = sprites ?? (path => TemplateAssets.Resolver?.Resolve(path, typeof(Sprite)) as Sprite);
        return p;
    }

    /// <summary>True while a full-window ad, the exit dialog or a purchase confirmation covers the game.</summary>
    public bool Covering => _full != null || _exit != null || _confirm != null || _address != null || _store != null;

    /// <summary>
    /// Called with the ad's position when its corner button is pressed. The button only reports the
    /// press: the banner or native ad stays on screen until HideBanner or HideNativeAd is called
    /// for that position.
    /// </summary>
    public Action<string>? PlayerClosed { get; set; }

    /// <summary>Its full-window ads hide the game, as an ad hides an app on a phone.</summary>
    public bool HidesGame => true;

    /// <summary>The back key never reaches the game under an ad or a dialog of the SDK's.</summary>
    public bool OnBackKey()
    {
        // Back leaves our own pages as their close buttons do; an ad or a dialog swallows it.
        if (_store != null) { CloseStorePage(); return true; }
        // The store page is tested before this one, so with both open one press closes the store
        // page and the next closes the address.
        if (_address != null) { CloseAddress(); return true; }
        return Covering;
    }

    private Sprite? Art(string name)
    {
        // Takes the bare file name, such as "btn_close", and adds the kit folder and ".png"
        // itself. The cache is keyed by that bare name.
        if (!_spriteCache.TryGetValue(name, out var s)) _spriteCache[name] = s = _sprites(Kit + name + ".png");
        return s;
    }

    /// <summary>
    /// Labels are retitled before anything else, and the full-window part runs only while both
    /// _show and its node exist. ShowFullScreen also calls this directly, so it has to stand being
    /// run twice in one frame.
    /// </summary>
    protected override void Update()
    {
        RetitleLabels();
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        // Matches the height when the window is wider in shape than 1080 by 1920, otherwise the
        // width, so that the fixed layout sizes fit. A 1920 by 1080 window has the ratio 1.78,
        // above 0.5625, and gets 1; a 1080 by 2400 window has 0.45 and gets 0. Math.Max keeps a
        // height of zero from dividing by zero.
        if (scaler != null) scaler.MatchWidthOrHeight = (float)Screen.Width / Math.Max(1, Screen.Height) > 1080f / 1920f ? 1 : 0;
        // Unscaled time keeps the countdown and the toast running at their own pace whatever the
        // game does to its time scale.
        float dt = GameTime.UnscaledDeltaTime;
        if (_show != null && _full != null)
        {
            _elapsed += dt;
            float left = MathF.Max(0, _show.Seconds - _elapsed);
            // A length of zero or less counts as already full, which also avoids dividing by it.
            if (_fill != null) _fill.FillAmount = _show.Seconds <= 0 ? 1 : Math.Clamp(_elapsed / _show.Seconds, 0, 1);
            if (_count != null)
            {
                // Rounding up keeps a number on screen until the time has really run out: in a 5
                // second ad with 3.2 seconds gone, 1.8 are left and "2" is shown. At zero the text
                // is emptied instead of showing "0".
                _count.Text = left > 0 ? ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) : "";
            }
            if (_closeWaitCount != null) _closeWaitCount.Text = left > 0 ? ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) : "";
            // The test on ActiveSelf makes the swap happen once. After it the interstitial stays
            // up until the player presses close; running out of time does not end it.
            if (_show.Kind == AdKind.Interstitial && left <= 0 && _close != null && !_close.ActiveSelf)
            {
                _close.SetActive(true);
                _closeWait?.SetActive(false);
            }
            // A rewarded ad ends by itself when its time is up, with no press needed. This stays
            // last in the block because EndFull clears _show and the widgets used above.
            if (_show.Kind == AdKind.Rewarded && left <= 0) EndFull(finished: true);
        }
        if (_toast != null)
        {
            // A toast starts with 2 seconds. Alpha is the time left over 0.3, clamped to 1, so it
            // stays solid for 1.7 seconds and then fades: with 0.15 seconds left it is 0.5.
            _toastLeft -= dt;
            var g = _toast.GetComponent<CanvasGroup>();
            if (g != null) g.Alpha = Math.Clamp(_toastLeft / 0.3f, 0, 1);
            if (_toastLeft <= 0) { SceneObject.Destroy(_toast); _toast = null; }
        }
    }

    // ---- building blocks

    private SceneObject Node(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        // The position is an offset from the node's anchor in the parent. Callers that need
        // another anchor, such as the corner button, pass zero and set anchor and position
        // afterwards.
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return o;
    }

    /// <summary>
    /// Uses the art untinted when it is found and the fallback colour on a plain image when it is
    /// not. Taps pass through unless raycast is true, so decoration does not catch presses meant
    /// for something under it.
    /// </summary>
    private Image Picture(SceneObject o, string art, Color fallback, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        var s = Art(art);
        img.Sprite = s;
        img.Color = s != null ? Color.White : fallback;
        // Art with a border is sliced so that its corners keep their shape at any size. A caller
        // that needs another type, like the progress bar, sets it after this call.
        if (s != null && s.HasBorder) img.Type = ImageType.Sliced;
        img.RaycastTarget = raycast;
        return img;
    }

    private SceneObject Stretch(string name, Transform parent)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform!.Stretch();
        return o;
    }

    private Button IconButton(string name, Transform parent, string art, Vector2 size, Vector2 pos, Action click, Color fallback)
    {
        var o = Node(name, parent, size, pos);
        var img = Picture(o, art, fallback, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(click);
        return b;
    }

    private Label Text(string name, Transform parent, Vector2 size, Vector2 pos, float fontSize, Color color)
    {
        var o = Node(name, parent, size, pos);
        var l = o.AddComponent<Label>();
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = TextAlignment.MiddleCenter;
        return l;
    }

    /// <summary>A screen-pixel rectangle (y down from the top-left) as a node under the canvas.</summary>
    private SceneObject PixelNode(string name, PixelRect r)
    {
        var o = SceneObject.CreateUI(name, _canvas.Transform);
        // Both corners go from screen pixels through world space into canvas units, so the node
        // covers the same pixels at any canvas scale. Screen y runs down while the canvas may run
        // up, hence the absolute differences for the size; the mean of the corners gives the
        // centre. A rectangle at 100, 200 sized 300 by 50 uses the corners 100, 200 and 400, 250.
        var a = _canvas.Transform.InverseTransformPoint(_canvas.ScreenToWorld(new Vector2(r.x, r.y)));
        var b = _canvas.Transform.InverseTransformPoint(_canvas.ScreenToWorld(new Vector2(r.x + r.w, r.y + r.h)));
        var rt = o.RectTransform!;
        rt.SizeDelta = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        rt.AnchoredPosition = new Vector2((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        return o;
    }

    // ---- IAdPresenter

    public void ShowFullScreen(AdShow show)
    {
        // Only the old layer has to be destroyed here, because the fields that pointed into it are
        // all assigned again below.
        if (_full != null) SceneObject.Destroy(_full);
        _show = show;
        _elapsed = 0;
        bool reward = show.Kind == AdKind.Rewarded;
        _full = Stretch("FullAd", _canvas.Transform);
        var dim = _full.AddComponent<Image>();
        dim.Color = new Color(Ink.R, Ink.G, Ink.B, 0.92f);
        dim.RaycastTarget = true; // the game below takes no taps while an ad plays

        var card = Node("Card", _full.Transform, new Vector2(860, 1240), new Vector2(0, 20));
        Picture(card, reward ? "panel_lavender" : "panel_pink", Cream);
        var disc = Node("Disc", card.Transform, new Vector2(460, 460), new Vector2(0, 140));
        Picture(disc, "soft_disc", new Color(1, 1, 1, 0.5f));
        var icon = Node("Icon", card.Transform, new Vector2(300, 300), new Vector2(0, 140));
        Picture(icon, reward ? "btn_play" : "btn_gift", Color.FromHex("#FFE08C"));
        icon.AddComponent<AttentionAnimator>();

        var bar = Node("Bar", card.Transform, new Vector2(640, 64), new Vector2(0, -260));
        Picture(bar, "bar_bg", Color.FromHex("#D6CCE0"));
        var fillNode = Node("Fill", bar.Transform, new Vector2(640, 64), Vector2.Zero);
        _fill = Picture(fillNode, reward ? "bar_fill_butter" : "bar_fill_pink", Color.FromHex("#FFE08C"));
        // Replaces the sliced type Picture may have chosen, since FillAmount, which Update raises
        // from 0 to 1, works on a filled image.
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillAmount = 0;

        _count = Text("Count", card.Transform, new Vector2(400, 160), new Vector2(0, -420), 110, Ink);
        // Closing an interstitial counts as finishing it, because its button appears only after
        // the delay; closing a rewarded ad goes to CloseEarly. A press that TakesInput refuses
        // does nothing and the ad stays.
        _close = IconButton("Close", card.Transform, "btn_close", new Vector2(150, 150), new Vector2(360, 560),
            () => { if (TakesInput) EndFull(finished: !reward); }, Color.FromHex("#F7A8C4")).SceneObject;
        _closePress = _close.AddComponent<PressClock>();
        // The clock needs the presenter to read the ad's elapsed seconds. Without it each press
        // would be noted as negative infinity and the close button would never work.
        _closePress.Presenter = this;
        // A rewarded video may be left at any time (and pays nothing then); an interstitial only after its delay,
        // which its close control counts down in its place.
        _close.SetActive(reward || show.Seconds <= 0);
        // Sits at the same place and size as the close button. Just one of the two is active at a
        // time, so the countdown turns into the cross where the player is already looking.
        _closeWait = Node("CloseWait", card.Transform, new Vector2(150, 150), new Vector2(360, 560));
        Picture(_closeWait, "soft_disc", new Color(1, 1, 1, 0.6f));
        var ring = Node("Ring", _closeWait.Transform, new Vector2(120, 120), Vector2.Zero);
        Picture(ring, "btn_round_pink", Color.FromHex("#F7A8C4")).Color = new Color(1, 1, 1, 0.45f);   // no cross until it works
        _closeWaitCount = Text("Count", _closeWait.Transform, new Vector2(120, 120), Vector2.Zero, 64, Ink);
        _closeWait.SetActive(!_close.ActiveSelf);
        AdBadge(card.Transform, new Vector2(-330, 560), 1.3f);
        // Fills in the countdown texts and the bar at once, so the ad's first frame is not blank.
        // It also adds this frame's time to _elapsed, which is why the next line sets that back to
        // zero.
        Update();
        _elapsed = 0;   // its seconds start now, not with the frame that asked for it
    }

    /// <summary>The full-window ad takes a press only once its input grace is over, and only a press that began
    /// after it: a tap already on its way when the ad appeared presses nothing.</summary>
    private bool TakesInput => _show != null && _elapsed >= _show.InputGraceSeconds && _closePress != null && _closePress.At >= _show.InputGraceSeconds;

    /// <summary>Seconds the full-window ad has been on screen (0 when none is).</summary>
    public float FullScreenSeconds => _show != null ? _elapsed : 0;

    /// <summary>Notes when a press on the ad's close control began, in the ad's own seconds.</summary>
    private sealed class PressClock : Component, IPointerDownHandler
    {
        public WindowAdPresenter? Presenter;
        /// <summary>
        /// Negative infinity means no press has begun on the button. It lies below any finite
        /// grace, even zero, so TakesInput refuses a click that had no pointer-down here. With a
        /// grace of 0.5 seconds, a press begun at 0.4 and released at 0.6 is refused too, since its
        /// start counts.
        /// </summary>
        public float At = float.NegativeInfinity;
        public void OnPointerDown(PointerEventData e) => At = Presenter?._elapsed ?? float.NegativeInfinity;
    }

    private void EndFull(bool finished)
    {
        // The show is taken into a local and the state cleared before it is told the result. A
        // handler that opens another ad straight away then starts clean, and its new ad is not
        // wiped afterwards.
        var s = _show;
        ClearFull();
        if (s == null) return;
        if (finished) s.Finish(); else s.CloseEarly();
    }

    private void ClearFull()
    {
        if (_full != null) SceneObject.Destroy(_full);
        _full = null; _show = null; _fill = null; _count = null; _close = null; _closeWait = null; _closeWaitCount = null; _closePress = null;
    }

    public void HideFullScreen(AdShow show)
    {
        // Compares the very ad that was shown, so a late call for an earlier ad leaves a newer one
        // alone. It takes the ad away without calling Finish or CloseEarly.
        if (_show == show) ClearFull();
    }

    public void ShowBanner(string position, int heightPx)
    {
        HideBanner(position);
        // Turns screen pixels into canvas units: 150 pixels at a scale of 0.5 become 300 units.
        // The lower bound avoids dividing by a zero scale.
        float h = heightPx / MathF.Max(0.01f, _canvas.ScaleFactor);
        var o = SceneObject.CreateUI("Banner_" + position, _canvas.Transform);
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        // With the anchors at both ends of the bottom edge, the width is relative to the canvas:
        // 24 units less than its width, which leaves 12 on each side.
        rt.SizeDelta = new Vector2(-24, h);
        rt.AnchoredPosition = new Vector2(0, 8);
        Picture(o, "panel_mint", Color.FromHex("#9FE3C8"));
        var icon = Node("Icon", o.Transform, new Vector2(h * 0.8f, h * 0.8f), Vector2.Zero);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f);
        irt.AnchoredPosition = new Vector2(h * 0.6f, 0);
        Picture(icon, "btn_gift", Color.FromHex("#FFE08C"));
        var bar = Node("Stripe", o.Transform, new Vector2(0, h * 0.3f), Vector2.Zero);
        var brt = bar.RectTransform!;
        brt.AnchorMin = new Vector2(0, 0.5f);
        brt.AnchorMax = new Vector2(1, 0.5f);
        brt.SizeDelta = new Vector2(-h * 1.6f, h * 0.3f);
        brt.AnchoredPosition = new Vector2(h * 0.5f, 0);
        Picture(bar, "bar_fill_butter", Color.FromHex("#FFE08C"));
        // The width is again relative to the banner, leaving room for the icon on the left and the
        // close button on the right. With h at 100 and a centred pivot, the stripe starts 150
        // units from the left, past the icon's edge at 100, and stops 170 short of the right.
        brt.SizeDelta = new Vector2(-h * 3.2f, h * 0.3f);
        brt.AnchoredPosition = new Vector2(-h * 0.1f, 0);
        var badge = AdBadge(o.Transform, Vector2.Zero, MathF.Min(1f, h / 150f));
        var bdt = badge.RectTransform!;
        bdt.AnchorMin = bdt.AnchorMax = new Vector2(0, 1);
        bdt.AnchoredPosition = new Vector2(h * 1.5f, -h * 0.22f);
        CornerClose(o.Transform, h * 0.62f, () => PlayerClosed?.Invoke(position));
        _banners[position] = o;
    }

    public void HideBanner(string position)
    {
        if (_banners.Remove(position, out var o)) SceneObject.Destroy(o);
    }

    public void ShowNativeAd(string position, PixelRect show, IReadOnlyList<PixelRect> clicks, Action onClick)
    {
        HideNativeAd(position);
        var o = PixelNode("Native_" + position, show);
        Picture(o, "panel_well", Cream);
        var size = o.RectTransform!.SizeDelta;
        float side = MathF.Min(size.X, size.Y) * 0.6f;
        var icon = Node("Icon", o.Transform, new Vector2(side, side), Vector2.Zero);
        Picture(icon, "btn_shop", Color.FromHex("#C7B5F2"));
        for (int i = 0; i < clicks.Count; i++)
        {
            var c = PixelNode("Click" + i, clicks[i]);
            // The click area was placed under the canvas from screen pixels. Keeping its world
            // position while moving it under the ad leaves it on the same pixels, and it is then
            // destroyed along with the ad.
            c.Transform.SetParent(o.Transform, worldPositionStays: true);
            var hit = c.AddComponent<Image>();
            // Clear but still a raycast target, so it takes taps without hiding the ad's picture.
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;
            c.AddComponent<Button>().OnClick.AddListener(onClick);
        }
        // The badge grows with the ad's height within limits: 180 units would give 0.5 and is
        // raised to 0.6, 360 gives 1, and 540 would give 1.5 and is held at 1.2.
        var badge = AdBadge(o.Transform, Vector2.Zero, Math.Clamp(size.Y / 360f, 0.6f, 1.2f));
        var bdt = badge.RectTransform!;
        bdt.AnchorMin = bdt.AnchorMax = new Vector2(0, 1);
        // Half the scaled width plus 16 puts the badge's left edge 16 units inside the ad whatever
        // its scale. At scale 1 that is 65 plus 16, so 81.
        bdt.AnchoredPosition = new Vector2(bdt.SizeDelta.X * badge.Transform.LocalScale.X / 2 + 16, -46);
        CornerClose(o.Transform, Math.Clamp(size.Y * 0.28f, 70f, 110f), () => PlayerClosed?.Invoke(position));
        _natives[position] = o;
    }

    /// <summary>The small "Ad" pill: a clear word, not only a shape, says what the player looks at.</summary>
    private SceneObject AdBadge(Transform parent, Vector2 pos, float scale)
    {
        var o = Node("AdLabel", parent, new Vector2(130, 64), pos);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        Picture(o, "counter_bg", new Color(Ink.R, Ink.G, Ink.B, 0.85f)).Color = Ink;
        var l = Text("Text", o.Transform, new Vector2(120, 56), new Vector2(0, 2), 38, Color.White);
        l.Text = LocalizationManager.GetTranslation(TermAdLabel);
        l.BestFit = true;
        l.MinFontSize = 20;
        // Hiding an ad does not take its label off this list, so labels destroyed with their ads
        // are dropped here and when the language changes.
        _adLabels.RemoveAll(IsGone);
        _adLabels.Add(l);
        _labelLanguage = LocalizationManager.CurrentLanguage;
        return o;
    }

    private static readonly Predicate<Label> IsGone = l => !l.IsAlive;

    /// <summary>An ad already on screen speaks the player's new language too.</summary>
    private void RetitleLabels()
    {
        if (_adLabels.Count == 0) return;
        var lang = LocalizationManager.CurrentLanguage;
        if (lang == _labelLanguage) return;
        _labelLanguage = lang;
        _adLabels.RemoveAll(IsGone);
        var text = LocalizationManager.GetTranslation(TermAdLabel);
        foreach (var l in _adLabels) l.Text = text;
    }

    /// <summary>A close button in the top-right corner of a banner or native ad.</summary>
    private void CornerClose(Transform parent, float side, Action click)
    {
        var b = IconButton("Close", parent, "btn_close", new Vector2(side, side), Vector2.Zero, click, Color.FromHex("#F7A8C4"));
        var rt = b.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        // The centre lies 0.55 of a side in from both edges, so a button of 100 units keeps a gap
        // of 5 to the corner's edges.
        rt.AnchoredPosition = new Vector2(-side * 0.55f, -side * 0.55f);
    }

    public void HideNativeAd(string position)
    {
        if (_natives.Remove(position, out var o)) SceneObject.Destroy(o);
    }

    public void ShowToast(string text)
    {
        if (_toast != null) SceneObject.Destroy(_toast);
        _toast = Node("Toast", _canvas.Transform, new Vector2(760, 130), new Vector2(0, -520));
        // Lets taps through to whatever lies under the toast.
        _toast.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Picture(_toast, "counter_bg", new Color(Ink.R, Ink.G, Ink.B, 0.85f));
        // The text colour follows the background: dark ink on the kit's art, cream on the dark
        // flat colour used when the art is missing.
        var l = Text("Text", _toast.Transform, new Vector2(700, 110), Vector2.Zero, 48, Art("counter_bg") != null ? Ink : Cream);
        l.Text = text;
        _toastLeft = 2f;
    }

    public void ShowExitDialog(Action onYes, Action onNo)
    {
        if (_exit != null) SceneObject.Destroy(_exit);
        _exit = Dimmed("ExitDialog", 0.6f);
        var card = Node("Card", _exit.Transform, new Vector2(760, 560), Vector2.Zero);
        Picture(card, "panel", Cream);
        var icon = Node("Icon", card.Transform, new Vector2(200, 200), new Vector2(0, 100));
        Picture(icon, "btn_home", Color.FromHex("#A6D6F7"));
        // Runs before either callback, so Covering no longer counts this dialog when the callback
        // runs, and a callback that opens a new exit dialog does not have it closed again.
        void Close() { if (_exit != null) SceneObject.Destroy(_exit); _exit = null; }
        IconButton("Yes", card.Transform, "btn_tick", new Vector2(170, 170), new Vector2(-150, -140), () => { Close(); onYes(); }, Color.FromHex("#9FE3C8"));
        IconButton("No", card.Transform, "btn_close", new Vector2(170, 170), new Vector2(150, -140), () => { Close(); onNo(); }, Color.FromHex("#F7A8C4"));
    }

    public void ShowConfirm(ConfirmDialog dialog)
    {
        // A dialog still open is answered no before the new one takes its place, so its caller is
        // not left waiting.
        CloseConfirm(answer: false);
        _confirmDialog = dialog;
        bool store = dialog.Kind == ConfirmKind.Store;
        _confirm = Stretch("ConfirmDialog", _canvas.Transform);
        var dim = _confirm.AddComponent<Image>();
        dim.Color = new Color(Ink.R, Ink.G, Ink.B, 0.7f);
        dim.RaycastTarget = true; // the game below takes no taps while the player decides

        var card = Node("Card", _confirm.Transform, new Vector2(860, 980), Vector2.Zero);
        Picture(card, "panel", Cream);
        var ribbon = Node("Ribbon", card.Transform, new Vector2(700, 150), new Vector2(0, 440));
        Picture(ribbon, "title_ribbon", Color.FromHex("#C7B5F2"));
        var title = Text("Title", ribbon.Transform, new Vector2(560, 100), new Vector2(0, 10), 50, Color.White);
        title.BestFit = true;
        title.MinFontSize = 28;
        title.Text = LocalizationManager.GetTranslation(store ? TermStoreTitle : TermPayTitle);
        title.OutlineWidth = 3;
        title.OutlineColor = Ink;

        var disc = Node("Disc", card.Transform, new Vector2(260, 260), new Vector2(0, 220));
        Picture(disc, "soft_disc", new Color(1, 1, 1, 0.5f));
        var icon = Node("Icon", card.Transform, new Vector2(190, 190), new Vector2(0, 220));
        Picture(icon, store ? "btn_shop" : "btn_gift", Color.FromHex("#FFE08C"));

        var product = Text("Product", card.Transform, new Vector2(780, 80), new Vector2(0, 40), 40, Ink);
        product.Text = dialog.Title;
        product.BestFit = true;
        product.MinFontSize = 22;
        var price = Text("Price", card.Transform, new Vector2(600, 110), new Vector2(0, -50), 84, Color.FromHex("#C9638B"));
        price.Text = dialog.Price;
        price.OutlineWidth = 2;
        price.OutlineColor = Color.White;
        var note = Text("NoCharge", card.Transform, new Vector2(760, 120), new Vector2(0, -160), 34, Color.FromHex("#7F6BBF"));
        // The note and the title both follow the dialog's kind, one wording for the store and
        // another for payment.
        note.Text = LocalizationManager.GetTranslation(store ? TermNoCharge : TermPayNoCharge);
        note.Wrap = true;

        Button Choice(string name, string art, float x, string term, bool yes, Color fallback)
        {
            var b = IconButton(name, card.Transform, art, new Vector2(330, 140), new Vector2(x, -340), () => CloseConfirm(yes), fallback);
            var l = Text("Text", b.Transform, new Vector2(300, 110), new Vector2(0, 6), 46, Color.White);
            l.Text = LocalizationManager.GetTranslation(term);
            l.OutlineWidth = 3;
            l.OutlineColor = Ink;
            return b;
        }
        // Yes stands on the right and No on the left, centred 180 units from the middle; at 330
        // wide they leave a gap of 30 between them. Both end in CloseConfirm, which carries the
        // answer.
        Choice("Yes", "btn_confirm", 180, TermBuy, true, Color.FromHex("#9FE3C8"));
        Choice("No", "btn_secondary", -180, TermCancel, false, Color.FromHex("#C7B5F2"));
    }

    /// <summary>An address the browser could not open, for the player to copy; <paramref name="copy"/> puts it on the clipboard.</summary>
    public void ShowAddress(string url, Action copy)
    {
        CloseAddress();
        _address = Dimmed("AddressDialog", 0.7f);
        var card = Node("Card", _address.Transform, new Vector2(880, 640), Vector2.Zero);
        Picture(card, "panel", Cream);
        var title = Text("Title", card.Transform, new Vector2(780, 120), new Vector2(0, 200), 40, Ink);
        title.Text = LocalizationManager.GetTranslation(TermAddressTitle);
        title.Wrap = true;
        var field = Node("Field", card.Transform, new Vector2(800, 150), new Vector2(0, 40));
        Picture(field, "counter_bg", Color.White);
        var address = Text("Address", field.Transform, new Vector2(760, 130), Vector2.Zero, 34, Color.FromHex("#7F6BBF"));
        address.Text = url;
        address.Wrap = true;
        address.BestFit = true;
        address.MinFontSize = 20;
        // Copying leaves the dialog open and shows a toast as the sign that it was done; only the
        // close button or the back key closes it.
        var b = IconButton("Copy", card.Transform, "btn_confirm", new Vector2(360, 140), new Vector2(-110, -190), () =>
        {
            copy();
            ShowToast(LocalizationManager.GetTranslation(TermCopied));
        }, Color.FromHex("#9FE3C8"));
        Caption(b, TermCopy, new Vector2(320, 110), 46);
        IconButton("Close", card.Transform, "btn_close", new Vector2(150, 150), new Vector2(210, -190), CloseAddress, Color.FromHex("#F7A8C4"));
    }

    /// <summary>A full-window layer that dims the game and takes its taps.</summary>
    private SceneObject Dimmed(string name, float alpha)
    {
        var layer = Stretch(name, _canvas.Transform);
        var dim = layer.AddComponent<Image>();
        dim.Color = new Color(Ink.R, Ink.G, Ink.B, alpha);
        dim.RaycastTarget = true;
        return layer;
    }

    /// <summary>A button's outlined white caption, the text of <paramref name="term"/>.</summary>
    private void Caption(Button b, string term, Vector2 size, float fontSize)
    {
        var l = Text("Text", b.Transform, size, new Vector2(0, 6), fontSize, Color.White);
        l.Text = LocalizationManager.GetTranslation(term);
        l.BestFit = true;
        // Lets a long translation shrink to 60 per cent of the asked size, so 48 goes no lower
        // than 28.8.
        l.MinFontSize = fontSize * 0.6f;
        l.OutlineWidth = 3;
        l.OutlineColor = Ink;
    }

    private void CloseAddress()
    {
        if (_address != null) SceneObject.Destroy(_address);
        _address = null;
    }

    /// <summary>The app's store page of ours (the desktop has no app store): the game is away meanwhile, as a phone's
    /// is while its store is open; <paramref name="back"/> runs when the player comes back.</summary>
    public void ShowStorePage(string appName, Action back)
    {
        // If a page is already open, its callback runs here, before the new page and its callback
        // are set.
        CloseStorePage();
        _storeBack = back;
        _store = Stretch("StorePage", _canvas.Transform);
        var bg = _store.AddComponent<Image>();
        bg.Color = Color.FromHex("#F4EEFF");
        bg.RaycastTarget = true;
        var ribbon = Node("Ribbon", _store.Transform, new Vector2(760, 150), new Vector2(0, 620));
        Picture(ribbon, "title_ribbon", Color.FromHex("#C7B5F2"));
        var title = Text("Title", ribbon.Transform, new Vector2(620, 100), new Vector2(0, 10), 50, Color.White);
        title.Text = LocalizationManager.GetTranslation(TermStorePage);
        title.BestFit = true;
        title.MinFontSize = 28;
        title.OutlineWidth = 3;
        title.OutlineColor = Ink;
        var card = Node("Card", _store.Transform, new Vector2(860, 760), new Vector2(0, 40));
        Picture(card, "panel", Cream);
        var icon = Node("Icon", card.Transform, new Vector2(220, 220), new Vector2(0, 200));
        Picture(icon, "btn_shop", Color.FromHex("#FFE08C"));
        var name = Text("Name", card.Transform, new Vector2(760, 100), new Vector2(0, 30), 64, Ink);
        name.Text = appName;
        var thanks = Text("Thanks", card.Transform, new Vector2(760, 110), new Vector2(0, -190), 40, Color.FromHex("#7F6BBF"));
        thanks.Text = LocalizationManager.GetTranslation(TermStoreThanks);
        thanks.Wrap = true;
        var b = IconButton("Back", _store.Transform, "btn_confirm", new Vector2(520, 160), new Vector2(0, -520), CloseStorePage, Color.FromHex("#9FE3C8"));
        Caption(b, TermBackToGame, new Vector2(480, 120), 48);
    }

    private void CloseStorePage()
    {
        if (_store != null) SceneObject.Destroy(_store);
        _store = null;
        // Page and callback are cleared before the callback runs, so one that opens the store page
        // again keeps its new page. With no page open this does nothing.
        var back = _storeBack;
        _storeBack = null;
        back?.Invoke();
    }

    private void CloseConfirm(bool answer)
    {
        // The dialog is taken into a local and the fields emptied before Answer is called, so an
        // answer that leads to another ShowConfirm does not touch this one again. With no dialog
        // open, nothing is answered.
        var d = _confirmDialog;
        if (_confirm != null) SceneObject.Destroy(_confirm);
        _confirm = null;
        _confirmDialog = null;
        d?.Answer(answer);
    }
}
