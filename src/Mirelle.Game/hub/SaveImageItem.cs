using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The photo preview: the captured picture in a frame, back (leave photo mode), save to the gallery,
/// and close (back to posing).</summary>
public sealed class SaveImageItem : UiItemBase
{
    /// <summary>Shown when a picture could not be written.</summary>
    public const string SaveFailedTerm = "1460";

    public Image? spr;
    public Button? backBtn, saveBtn, closeBtn;
    public Label? hometext, downtext;
    public Action? backCall;
    private readonly UiBase host;
    private Texture2D? shown;
    private bool saving;

    /// <summary>The last gallery save's outcome (null before the first).</summary>
    public PhotoSaveResult? LastSave { get; private set; }

    public Texture2D? Image => shown;

    public SaveImageItem(SceneObject node, UiBase host, Action backCall)
    {
        Init(node);
        this.host = host;
        this.backCall = backCall;
        var t = node.Transform;
        spr = t.Find("Mask/spr")?.SceneObject.GetComponent<Image>();
        backBtn = t.Find("bg/backBtn")?.SceneObject.GetComponent<Button>();
        saveBtn = t.Find("bg/saveBtn")?.SceneObject.GetComponent<Button>();
        closeBtn = t.Find("closeBtn")?.SceneObject.GetComponent<Button>();
        hometext = t.Find("bg/backBtn/textname")?.SceneObject.GetComponent<Label>();
        downtext = t.Find("bg/saveBtn/textname")?.SceneObject.GetComponent<Label>();
        backBtn?.OnClick.AddListener(ClickBack);
        saveBtn?.OnClick.AddListener(SavePhoto);
        closeBtn?.OnClick.AddListener(ClickClose);
    }

    /// <summary>Shows the preview of <paramref name="tex"/> (which the preview now owns).</summary>
    public void SetItem(Texture2D tex)
    {
        ClearImage();
        shown = tex;
        Show();
        obj?.Transform.SetAsLastSibling();
        if (spr != null)
        {
            spr.Sprite = new Sprite("Photo", tex, new Rect(0, 0, tex.Width, tex.Height), Vector2.Zero);
            spr.PreserveAspect = true;
            FitFrame(spr, tex.Width / (float)Math.Max(1, tex.Height));
            PlacePicture(spr, PreviewY(RootCanvasHeight()));
        }
        if (hometext != null) hometext.Text = LocalizationManager.GetTranslation("1032");
        if (downtext != null) downtext.Text = LocalizationManager.GetTranslation("1033");
        if (saveBtn != null) saveBtn.Interactable = true;
    }

    // The card around the picture takes the picture's shape, within the room the card has at most.
    private void FitFrame(Image picture, float aspect)
    {
        if (picture.Transform.Parent is not RectTransform card) return;
        if (cardMax == null) { cardMax = card.SizeDelta; cardPos = card.AnchoredPosition; }
        card.Pivot = new Vector2(card.Pivot.X, 0.5f);
        card.AnchoredPosition = cardPos;
        var inset = card.SizeDelta - picture.RectTransform.Rect.Size;
        var room = cardMax.Value - inset;
        float w = MathF.Min(room.X, room.Y * aspect), h = w / aspect;
        card.SizeDelta = new Vector2(w, h) + inset;
        // The close button keeps to the card's corner, whatever shape the card took.
        if (closeBtn != null) closeBtn.RectTransform.AnchoredPosition = cardPos + card.SizeDelta * 0.5f + CloseInset;
    }

    private static readonly Vector2 CloseInset = new(-30, -40);

    private Vector2? cardMax;
    private Vector2 cardPos;

    /// <summary>The picture's local y in its card for a root canvas <paramref name="canvasHeight"/> units high: taller
    /// screens lift it by a quarter of their extra height. Canvas units, so a window scales it as it scales the
    /// capture rectangle.</summary>
    public static float PreviewY(float canvasHeight) => MathF.Max(0, (canvasHeight - 1920) * 0.25f) - 300;

    private static float RootCanvasHeight()
    {
        var ui = UiManager.instance;
        return ui == null || !ui.IsAlive ? 1920 : ui.RectTransform.Height;
    }

    // The picture takes its local y from the rule while the card keeps its place on screen around it: the card's
    // origin (its pivot) moves instead of the picture.
    private static void PlacePicture(Image picture, float y)
    {
        if (picture.Transform.Parent is not RectTransform card || card.Size.Y <= 0) return;
        float offset = picture.Transform.LocalPosition.Y - (0.5f - card.Pivot.Y) * card.Size.Y;   // from the card's centre
        float bottom = card.AnchoredPosition.Y - card.Pivot.Y * card.Size.Y;
        float pivot = 0.5f - (y - offset) / card.Size.Y;
        card.Pivot = card.Pivot with { Y = pivot };
        card.AnchoredPosition = card.AnchoredPosition with { Y = bottom + pivot * card.Size.Y };
    }

    /// <summary>Writes the previewed picture to the gallery; the toast says how it went. A failed write keeps the
    /// preview, so the player can try again.</summary>
    public void SavePhoto()
    {
        if (shown == null || saving || !host.IsAlive) return;
        saving = true;
        if (saveBtn != null) saveBtn.Interactable = false;
        var tex = shown;
        host.StartRoutine(GardenTool.SavePicture(tex, r =>
        {
            saving = false;
            LastSave = r;
            if (saveBtn != null && saveBtn.IsAlive) saveBtn.Interactable = true;
            DressTools.Instance.ShowToastTip(ToastType.LangID, r.Ok ? "1401" : SaveFailedTerm);
            // Where it went (the gallery is a folder on the desktop), a moment later so the two lines stack.
            if (r.Ok && r.Path != null)
            {
                var where = SavedInText(Path.GetDirectoryName(r.Path) ?? "");
                Timer.SetTimeout(SavedInDelay, () => DressTools.Instance.ShowToastTip(ToastType.Text, where));
            }
        }));
    }

    /// <summary>The "saved in" line for <paramref name="folder"/>, the home folder written as "~".</summary>
    public const string SavedInTerm = "7963";
    public const float SavedInDelay = 1.2f;
    public static string SavedInText(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal) && (folder.Length == home.Length || folder[home.Length] is '/' or '\\'))
            folder = "~" + folder[home.Length..];
        var form = LocalizationManager.GetTranslation(SavedInTerm);
        return form.Contains("{0}", StringComparison.Ordinal) ? form.Replace("{0}", folder, StringComparison.Ordinal) : folder;
    }

    public void ClickBack()
    {
        ClearImage();
        Hide();
        backCall?.Invoke();
    }

    public void ClickClose()
    {
        backCall = null;
        ClearImage();
        Hide();
    }

    private void ClearImage()
    {
        if (spr != null) spr.Sprite = null;
        // A save under way still holds the pixels it writes; the texture only drops what the renderer uploaded.
        shown?.Unload();
        shown = null;
    }
}
