using System.Globalization;
using System.Numerics;
using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Where the lookbook was opened: the dress-up screen (a tap wears a look; she can keep what she wears) or
/// the hub's profile header (a tap takes her to dress-up in that look).</summary>
public enum LookBookFrom { Dress, Hub }

/// <summary>The lookbook: the kept looks as cards with a picture of her in each, a card to keep the look she wears,
/// and per look a menu to wear, rename, replace, copy its code or delete it. A full book asks which look to replace.</summary>
[BackKey("panel/Bt_Close")]
public sealed class LookBookPanel : UiBase
{
    public static string LoadPath = "Assets/Dress/Prefabs/Dress/LookBookPanel";
    public static LookBookPanel? ins;
    public static LookBookPanel Ins => Load(ref ins, LoadPath);

    public const string ItemPath = "Assets/Dress/Prefabs/Dress/Item/LookItem";
    public const string TermTitle = "7901", TermHintWear = "7902", TermDefaultName = "7914", TermKept = "7915",
        TermFull = "7916", TermAskDelete = "7917", TermAskReplace = "7918", TermReplaced = "7919", TermDeleted = "7920",
        TermEmpty = "7921", TermHintHub = "7922", TermAlreadyKept = "7924", TermDelete = "7925", TermReplace = "7926";

    /// <summary>A look to put on as soon as the dress-up screen shows (chosen in the hub's lookbook).</summary>
    public static SavedLook? PendingWear;

    public LookBookFrom from;
    /// <summary>Set while a full book waits for the look to replace with her outfit.</summary>
    public bool choosingReplace;
    public readonly List<LookItem> items = new();
    public Button? addBtn;
    public Label? countText, hintText, menuName, menuDate, confirmText, confirmYes;
    public InputField? nameInput;
    public SceneObject? menu, rename, confirm;
    public Button? replaceBtn;
    private ScrollRect? scroll;
    private SavedLook? menuLook;
    private Action? onConfirm;
    private LookThumbnails? listening;

    private static LookBook Book => DressData.Instance.Looks;

    /// <summary>A text of the player's language with its blanks filled.</summary>
    public static string Say(string term, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(LocalizationManager.GetTranslation(term)), args);

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        BindButton("panel/Bt_Close", Hide);
        countText = Bind<Label>("panel/count/Text");
        hintText = Bind<Label>("panel/hint");
        scroll = Bind<ScrollRect>("panel/ItemScroll");
        addBtn = BindButton("panel/ItemScroll/Viewport/Content/add", ClickKeep);

        menu = Node("menu");
        menuName = Bind<Label>("menu/card/name");
        menuDate = Bind<Label>("menu/card/date");
        BindButton("menu/card/Bt_Wear", () => { if (menuLook is { } l) { CloseDialogs(); ClickLook(l); } });
        BindButton("menu/card/Bt_Rename", () => { if (menuLook is { } l) AskRename(l); });
        replaceBtn = BindButton("menu/card/Bt_Replace", () => { if (menuLook is { } l) AskReplace(l); });
        BindButton("menu/card/Bt_Code", () => { if (menuLook is { } l) CopyCode(l); });
        BindButton("menu/card/Bt_Delete", () => { if (menuLook is { } l) AskDelete(l); });
        BindButton("menu/card/Bt_Back", CloseDialogs);

        rename = Node("rename");
        nameInput = Bind<InputField>("rename/card/InputName");
        nameInput.CharacterLimit = LookBook.NameLimit;
        BindButton("rename/card/Bt_RenameOk", ConfirmRename);
        BindButton("rename/card/Bt_Back", CloseDialogs);

        confirm = Node("confirm");
        confirmText = Bind<Label>("confirm/card/Text");
        confirmYes = Bind<Label>("confirm/card/Bt_Yes/Text");
        BindButton("confirm/card/Bt_Yes", () => { var a = onConfirm; CloseDialogs(); a?.Invoke(); });
        BindButton("confirm/card/Bt_Back", CloseDialogs);

        var template = Resources.Loader.LoadAsset<ObjectTemplate>(ItemPath + UiManager.TemplateExtension)
            ?? throw new InvalidOperationException($"lookbook: no cell template {ItemPath}");
        var content = scroll.Content!;
        for (int i = 0; i < LookBook.Capacity; i++)
        {
            var o = template.Instantiate(content);
            o.Transform.LocalScale = Vector3.One;
            o.Name = "look" + i.ToString(CultureInfo.InvariantCulture);
            var cell = new LookItem();
            cell.Init(o);
            cell.clickBtn!.OnClick.AddListener(() => { if (cell.look is { } l) ClickLook(l); });
            cell.moreBtn!.OnClick.AddListener(() => { if (cell.look is { } l) OpenMenu(l); });
            cell.Hide();
            items.Add(cell);
        }
    }

    /// <summary>Opens the lookbook over the dress-up screen or the hub.</summary>
    public void SetShow(LookBookFrom where)
    {
        from = where;
        choosingReplace = false;
        Show();
        SetPanelFirst();
        CloseDialogs();
        Watch(Book.Thumbs);
        Refresh();
        if (scroll != null) { scroll.StopMovement(); scroll.ContentPosition = Vector2.Zero; }
    }

    /// <summary>The book is full: opens it asking which look her outfit should replace.</summary>
    public void SetShowToReplace()
    {
        SetShow(LookBookFrom.Dress);
        choosingReplace = true;
        Refresh();
    }

    private void Watch(LookThumbnails thumbs)
    {
        if (ReferenceEquals(listening, thumbs)) return;
        if (listening != null) listening.Drawn -= OnDrawn;
        listening = thumbs;
        thumbs.Drawn += OnDrawn;
    }

    private void OnDrawn(int id)
    {
        if (obj == null || !obj.IsAlive || !obj.ActiveSelf) return;
        foreach (var c in items)
            if (c.look is { } l && l.Id == id) c.SetPicture(Book.Thumbs.Get(l));
    }

    /// <summary>Fills the cards from the book; the keep card shows on the dress-up screen while there is room.</summary>
    public void Refresh()
    {
        var book = Book;
        var (outfit, colourways) = CurrentOutfit();
        for (int i = 0; i < items.Count; i++)
        {
            if (i < book.Looks.Count)
            {
                var l = book.Looks[i];
                items[i].SetItem(l, book.Thumbs.Get(l), outfit != null && LookBook.Same(l, outfit, colourways!));
            }
            else items[i].Hide();
        }
        addBtn?.SceneObject.SetActive(from == LookBookFrom.Dress && !book.IsFull);
        if (countText != null)
            countText.Text = book.Looks.Count.ToString(CultureInfo.InvariantCulture) + "/" + LookBook.Capacity.ToString(CultureInfo.InvariantCulture);
        if (hintText != null)
            hintText.Text = LocalizationManager.GetTranslation(choosingReplace ? TermFull
                : book.Looks.Count == 0 ? TermEmpty
                : from == LookBookFrom.Dress ? TermHintWear : TermHintHub);
    }

    /// <summary>The outfit she wears now (the main character's), or null when there is no character.</summary>
    private static (Dictionary<int, int>? Outfit, Dictionary<int, int>? Colourways) CurrentOutfit()
    {
        var spine = DressData.Instance.GetSpine();
        if (spine != null) return (spine.spineData.DressBodyDataDic, spine.spineData.Variants);
        return (DressData.Instance.MainBodyDataDic, DressData.Instance.MainBodyVariants);
    }

    // ---- keeping and wearing

    /// <summary>Keeps the look she wears now; a full book asks which look to replace.</summary>
    public static void KeepCurrent()
    {
        var (outfit, colourways) = CurrentOutfit();
        if (outfit == null) return;
        var book = Book;
        var tools = DressTools.Instance;
        if (book.Looks.Any(l => LookBook.Same(l, outfit, colourways!)))
        {
            tools.ShowToastTip(ToastType.LangID, TermAlreadyKept);
            return;
        }
        if (book.IsFull)
        {
            Ins.SetShowToReplace();
            return;
        }
        int n = 1;
        while (book.Looks.Any(l => l.Name == DefaultName(n))) n++;
        var look = book.Add(outfit, colourways!, DefaultName(n));
        if (look == null) return;
        SoundHelper.Ins.PlaySound("complete", SoundType.Effect, 1);
        tools.ShowToastTip(ToastType.Text, Say(TermKept, book.Looks.Count, LookBook.Capacity));
        if (ins is { IsAlive: true } p && p.obj is { ActiveSelf: true }) p.Refresh();
    }

    private static string DefaultName(int n) =>
        Say(TermDefaultName, n);

    private void ClickKeep() => KeepCurrent();

    /// <summary>A tap on a look: replaces it (full book), wears it (dress-up) or takes her to dress-up in it (hub).</summary>
    public void ClickLook(SavedLook look)
    {
        if (choosingReplace) { AskReplace(look); return; }
        if (from == LookBookFrom.Dress)
        {
            Wear(look);
            Hide();
            return;
        }
        PendingWear = look;
        Hide();
        if (Screens.Hub is { } hub) hub.ClickDressUp();
        else DressPanel.Ins.SetShow(DressPanelType.Normal);
    }

    /// <summary>Puts a look on the main character: every item she may wear now, in its colourways; the toast says
    /// how many were left out, as pasting a code does.</summary>
    public static bool Wear(SavedLook look)
    {
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        if (spine == null) return false;
        var data = spine.spineData;
        var outfit = LookBook.WearOver(look, data.DressBodyDataDic, out var colourways, out int skipped);
        // The look's items take its colourways (their own where it gives none); slots it leaves alone keep theirs.
        var variants = new Dictionary<int, int>(data.Variants);
        foreach (var p in look.Slots)
            if (p.Key != 1 && p.Value > 0) variants.Remove(p.Value);
        foreach (var p in colourways) variants[p.Key] = p.Value;
        data.InitBodyData(outfit, variants);
        spine.DressBody();
        dd.UpdateDressItemSelect();
        EventCenter.Broadcast(DressEnumType.PlayBodyDressAni);
        EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
        Log.Info($"looks: look {look.Id} worn ({skipped} left out)");
        DressTools.Instance.ShowToastTip(ToastType.Text, skipped == 0
            ? LocalizationManager.GetTranslation(OutfitCode.TermWorn)
            : Say(OutfitCode.TermWornLocked, skipped));
        return true;
    }

    /// <summary>The dress-up screen calls this once it shows: a look chosen on the hub goes on.</summary>
    public static void WearPending()
    {
        var look = PendingWear;
        PendingWear = null;
        if (look != null && Book.Looks.Contains(look)) Wear(look);
    }

    // ---- a look's menu

    public void OpenMenu(SavedLook look)
    {
        CloseDialogs();
        menuLook = look;
        if (menuName != null) menuName.Text = look.Name;
        if (menuDate != null) menuDate.Text = LookItem.DateOf(look);
        // Replacing takes the outfit she wears on the dress-up screen.
        replaceBtn?.SceneObject.SetActive(from == LookBookFrom.Dress);
        menu?.SetActive(true);
    }

    public void AskRename(SavedLook look)
    {
        CloseDialogs();
        menuLook = look;
        rename?.SetActive(true);
        if (nameInput != null)
        {
            nameInput.Text = look.Name;
            nameInput.ActivateInputField();
        }
    }

    private void ConfirmRename()
    {
        var look = menuLook;
        var text = nameInput?.Text ?? "";
        CloseDialogs();
        if (look == null) return;
        Book.Rename(look, text);
        Refresh();
    }

    public void AskReplace(SavedLook look)
    {
        Ask(Say(TermAskReplace, look.Name), TermReplace, () =>
        {
            var (outfit, colourways) = CurrentOutfit();
            if (outfit == null || !Book.Looks.Contains(look)) return;
            Book.Replace(look, outfit, colourways!);
            choosingReplace = false;
            DressTools.Instance.ShowToastTip(ToastType.LangID, TermReplaced);
            Refresh();
        });
    }

    public void AskDelete(SavedLook look)
    {
        Ask(Say(TermAskDelete, look.Name), TermDelete, () =>
        {
            Book.Delete(look);
            DressTools.Instance.ShowToastTip(ToastType.LangID, TermDeleted);
            Refresh();
        });
    }

    private void Ask(string question, string yesTerm, Action yes)
    {
        CloseDialogs();
        if (confirmText != null) confirmText.Text = question;
        if (confirmYes != null) confirmYes.Text = LocalizationManager.GetTranslation(yesTerm);
        onConfirm = yes;
        confirm?.SetActive(true);
    }

    private void CopyCode(SavedLook look)
    {
        var code = LookBook.Code(look);
        Clipboard.SetText(code);
        Log.Info($"outfit code copied: {code}");
        DressTools.Instance.ShowToastTip(ToastType.LangID, OutfitCode.TermCopied);
        CloseDialogs();
    }

    public void CloseDialogs()
    {
        nameInput?.DeactivateInputField();
        menu?.SetActive(false);
        rename?.SetActive(false);
        confirm?.SetActive(false);
        onConfirm = null;
    }

    // ---- keys: Delete and F2 act on the look with the keyboard focus

    protected override void Update()
    {
        bool del = InputState.GetKeyDown(Key.Delete), f2 = InputState.GetKeyDown(Key.F2);
        if (!del && !f2) return;
        if (obj == null || !ReferenceEquals(UiKeys.TopPanel(obj.Scene), this)) return;
        var look = FocusedLook();
        if (look == null) return;
        if (del) AskDelete(look);
        else AskRename(look);
    }

    // Kept out of Update: a lambda capturing a local there would allocate on every frame.
    private SavedLook? FocusedLook()
    {
        var focus = UiKeys.Focus;
        foreach (var c in items)
            if (c.look != null && (ReferenceEquals(c.clickBtn, focus) || ReferenceEquals(c.moreBtn, focus))) return c.look;
        return null;
    }

    /// <summary>Keeping style: the cards and pictures stay for the next opening.</summary>
    public override void Hide()
    {
        CloseDialogs();
        choosingReplace = false;
        base.Hide();
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Drawn -= OnDrawn;
        listening = null;
        base.OnDestroy();
    }

    /// <summary>"looks[:n]": the lookbook over the dress-up screen with n looks kept (default 5) in random outfits;
    /// "looks:hub[n]": the same book opened from the hub's header.</summary>
    [ReviewRoute("looks")]
    static void Review(string arg)
    {
        bool fromHub = arg.StartsWith("hub", StringComparison.Ordinal);
        var digits = fromHub ? arg[3..] : arg;
        int n = int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? Math.Clamp(k, 0, LookBook.Capacity) : 5;
        if (!fromHub) Screens.DressUpForReview(DressPanelType.Normal);
        Timer.SetTimeout(1.2f, () =>
        {
            var spine = DressData.Instance.GetSpine();
            if (spine == null) return;
            var saved = new Dictionary<int, int>(spine.spineData.DressBodyDataDic);
            var savedVariants = new Dictionary<int, int>(spine.spineData.Variants);
            for (int i = Book.Looks.Count; i < n; i++)
            {
                spine.ClearAllSlot();
                DressData.Instance.RandomBodyData();
                Book.Add(spine.spineData.DressBodyDataDic, spine.spineData.Variants, DefaultName(i + 1));
            }
            spine.spineData.InitBodyData(saved, savedVariants);
            spine.DressBody();
            Ins.SetShow(fromHub ? LookBookFrom.Hub : LookBookFrom.Dress);
        });
    }
}

/// <summary>A dialog of the lookbook (a look's menu, renaming, a confirmation): the top panel while it shows, so the
/// arrow keys stay on its buttons and the back key closes it first.</summary>
[BackKey("card/Bt_Back")]
public sealed class LookBookDialog : Component
{
}
