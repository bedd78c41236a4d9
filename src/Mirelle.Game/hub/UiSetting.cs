using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The settings over the hub: music switch, language, streamer name, head icon, the legal pages and the
/// support contact. Changes land in <see cref="PlayerData"/> at once; the hub header follows. Unloaded on close.</summary>
public sealed class UiSetting : UiBase, IBackKeyHandler
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiSetting";
    public static UiSetting? ins;

    public static UiSetting Ins => Load(ref ins, LoadPath);

    public const int NameLimit = 10;
    public const int IconCount = 13;

    public Button? BtSoundOn;
    public Button? BtSoundOff;
    public Button? BtMusicOn;
    public Button? BtMusicOff;
    public Button? BtAdsOn;
    public Button? BtAdsOff;
    public Button? Bt_Keys;
    public SceneObject? KeysCard;
    public Button? Bt_Feedback;
    public Button? Bt_LaLeft;
    public Button? Bt_LaRight;
    public Button? Bt_Privacy;
    public Button? Bt_Close;
    public Label? LaText;
    public Button? BtGM;
    public Label?[] LocalText = new Label?[10];
    public int LaCount;
    public List<string> curlalist = new();
    public InputField? NameInput;
    public Image? IconPoeple;
    public FlipButton?[] IconBtList = new FlipButton?[IconCount];
    public SceneObject?[] geticonlist = new SceneObject?[IconCount];

    private SceneObject? emailLine;
    private Label? emailText;
    private string email = "";

    /// <summary>Caption nodes and their terms by <see cref="LocalText"/> index (0 and 1 are unused).</summary>
    public static readonly (int Index, string Node, string Term)[] Captions =
    [
        (2, "Head/HeadText", "1101"),
        (3, "SoundText", "1102"),
        (4, "MusicText", "1103"),
        (5, "LanText", "1110"),
        (6, "Bt_Privacy/Text", "1105"),
        (7, "Bt_Feedback/Text", "1106"),
        (8, "IconText", "1108"),
        (9, "InputName/Placeholder", "1107"),
    ];

    /// <summary>Captions of the ads switch, the line saying what it does, and the keys button.</summary>
    public static readonly (string Node, string Term)[] DesktopCaptions = [("AdsText", "7602"), ("AdsNote", "7628"), ("Bt_Keys/Text", "7603")];

    /// <summary>The name shown for the stored default name, in the current language.</summary>
    public const string DefaultNameTerm = "7627";

    /// <summary>What the player sees for a stored name: the default one ("玩家" in every language) reads in her
    /// language; the stored value stays as it is.</summary>
    public static string ShownName(string? name) =>
        name == PlayerData.DefaultName ? LocalizationManager.GetTranslation(DefaultNameTerm) : name ?? "";

    private readonly Label?[] desktopText = new Label?[DesktopCaptions.Length];
    private bool filling;

    public const string LanguageNameTerm = "1104";
    /// <summary>What the Chinese contact line shows before the configured value.</summary>
    public const string ContactPrefix = "客服联系: ";
    /// <summary>The contact line, "{0}" = the configured value, in the player's language.</summary>
    public const string ContactTerm = "7950";

    /// <summary>The contact line for <paramref name="email"/> in the current language.</summary>
    public static string ContactLine(string email)
    {
        var form = LocalizationManager.GetTranslation(ContactTerm);
        return form.Contains("{0}", StringComparison.Ordinal) ? form.Replace("{0}", email, StringComparison.Ordinal) : ContactPrefix + email;
    }

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        BtSoundOn = BindButton("Tog_Sound_On", ClickSoundOn);
        BtSoundOff = BindButton("Tog_Sound_Close", ClickSoundOff);
        BtMusicOn = BindButton("Tog_Music_On", ClickMusicOn);
        BtMusicOff = BindButton("Tog_Music_Close", ClickMusicOff);
        BtAdsOn = BindButton("Tog_Ads_On", ClickAdsOn);
        BtAdsOff = BindButton("Tog_Ads_Close", ClickAdsOff);
        Bt_Keys = BindButton("Bt_Keys", ClickKeys);
        KeysCard = Node("KeysCard");
        BindButton("KeysCard", () => CloseKeys());
        BindButton("KeysCard/Card/Bt_KeysClose", () => CloseKeys());
        for (int i = 0; i < DesktopCaptions.Length; i++) desktopText[i] = Bind<Label>(DesktopCaptions[i].Node);
        Bt_Feedback = BindButton("Bt_Feedback", ClickFreedback);
        Bt_LaLeft = BindButton("Bt_Lau/Bt_Left", ClickLaLeft);
        Bt_LaRight = BindButton("Bt_Lau/Bt_Right", ClickLaRight);
        Bt_Privacy = BindButton("Bt_Privacy", ClickPrivacy);
        Bt_Close = BindButton("Bt_Close", ClickClose);
        LaText = Bind<Label>("Bt_Lau/alue");
        BtGM = Bind<Button>("Head");
        foreach (var (i, node, _) in Captions) LocalText[i] = Bind<Label>(node);
        NameInput = Bind<InputField>("InputName");
        IconPoeple = Bind<Image>("Icon");

        for (int k = 0; k < IconCount; k++)
        {
            var cell = t.Find("ScrollView/Viewport/Content/" + k.ToString(CultureInfo.InvariantCulture));
            if (cell == null) continue;
            geticonlist[k] = cell.Find("get")?.SceneObject;
            var bt = cell.SceneObject.GetComponent<FlipButton>();
            IconBtList[k] = bt;
            if (bt != null) bt.OnPointUp = ClickIcon;
            if (cell.SceneObject.GetComponent<Image>() is { } img) img.Sprite = HeadSprite(k + 1);
        }

        NameInput.CharacterLimit = NameLimit;
        NameInput.OnValueChanged.AddListener(ChangeEnd);

        emailLine = Node("Bt_Email");
        emailText = Bind<Label>("Bt_Email/Text");
        email = CoreManager.Instance.getConfigNorplayValue("Email") ?? "";
        emailLine.Transform.LocalScale = email.Length > 0 ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }

    private static Sprite? HeadSprite(int number) =>
        UiManager.instance.LoadSprite(RoleItem.HeadIconPath + number.ToString(CultureInfo.InvariantCulture));

    // The hub is looked up, never loaded: the settings may outlive it in tests and on a route away.
    private static UiMain? Hub => Screens.Hub;

    /// <summary>Fills the screen from the player data and shows it above the hub.</summary>
    public void SetShow()
    {
        RefreshIcon();
        for (int k = 0; k < IconCount; k++) geticonlist[k]?.SetActive(PlayerData.iconindex == k + 1);
        ShowName();

        ShowSound(PlayerData.SoundSwitch);
        ShowMusic(PlayerData.MusicSwitch);
        ShowAds(AdsSwitch.On);
        KeysCard?.SetActive(false);

        curlalist = LocalizationManager.GetAllLanguages();
        LaCount = curlalist.Count;
        // An index from a build with more languages would point past the list.
        if (PlayerData.LanguageIndex < 0 || PlayerData.LanguageIndex >= LaCount) PlayerData.LanguageIndex = 0;
        if (LaCount > 0 && LaText != null) LaText.Text = curlalist[PlayerData.LanguageIndex];

        Show();
        SetPanelFirst();
        UpdateText();
    }

    public override void Hide()
    {
        NameInput?.DeactivateInputField();
        Unload(ref ins);
    }

    public void UpdateText()
    {
        foreach (var (i, _, term) in Captions)
            if (LocalText[i] is { } label) label.Text = LocalizationManager.GetTranslation(term);
        for (int i = 0; i < DesktopCaptions.Length; i++)
            if (desktopText[i] is { } l) l.Text = LocalizationManager.GetTranslation(DesktopCaptions[i].Term);
        if (LaText != null) LaText.Text = LocalizationManager.GetTranslation(LanguageNameTerm);
        if (PlayerData.name == PlayerData.DefaultName) ShowName();
        if (emailText != null) emailText.Text = email.Length > 0 ? ContactLine(email) : "";
    }

    // ---- sound effects: a switch of their own beside the music one ----------------------------------------

    private void ShowSound(bool on)
    {
        BtSoundOn?.SceneObject.SetActive(on);
        BtSoundOff?.SceneObject.SetActive(!on);
    }

    /// <summary>"Tog_Sound_On" tapped: effects off (kept in the profile like the music switch).</summary>
    public void ClickSoundOn()
    {
        PlayerData.SoundSwitch = false;
        SoundHelper.Ins.otherSoundEnable = false;
        ShowSound(false);
    }

    public void ClickSoundOff()
    {
        PlayerData.SoundSwitch = true;
        SoundHelper.Ins.otherSoundEnable = true;
        ShowSound(true);
    }

    // ---- ads: the player's own switch, kept at once -------------------------------------------------------

    private void ShowAds(bool on)
    {
        BtAdsOn?.SceneObject.SetActive(on);
        BtAdsOff?.SceneObject.SetActive(!on);
    }

    /// <summary>"Tog_Ads_On" tapped: no more ads she did not ask for; rewarded videos stay her choice.</summary>
    public void ClickAdsOn()
    {
        AdsSwitch.Set(false);
        ShowAds(false);
    }

    public void ClickAdsOff()
    {
        AdsSwitch.Set(true);
        ShowAds(true);
    }

    // ---- the keys card ---------------------------------------------------------------------------------

    public bool KeysCardOpen => KeysCard is { ActiveSelf: true };

    public void ClickKeys()
    {
        NameInput?.DeactivateInputField();
        KeysCard?.SetActive(true);
    }

    /// <summary>The back key closes the keys card first, then (its registered button) the settings.</summary>
    public bool OnBackKey() => CloseKeys();

    /// <summary>Closes the keys card; false when it was not open (a back key then closes the settings).</summary>
    public bool CloseKeys()
    {
        if (!KeysCardOpen) return false;
        KeysCard!.SetActive(false);
        return true;
    }

    // ---- music -------------------------------------------------------------------------------------------

    private void ShowMusic(bool on)
    {
        BtMusicOn?.SceneObject.SetActive(on);
        BtMusicOff?.SceneObject.SetActive(!on);
    }

    public void ClickMusicOn()
    {
        PlayerData.MusicSwitch = false;
        var sound = SoundHelper.Ins;
        sound.backSoundEnable = false;
        sound.StopBackSound();
        ShowMusic(false);
    }

    public void ClickMusicOff()
    {
        PlayerData.MusicSwitch = true;
        var sound = SoundHelper.Ins;
        sound.backSoundEnable = true;
        // With music off since the start no track was ever loaded: the hub's own one starts.
        if (sound.backSource == null) sound.PlaySound("bgm_main", SoundType.Music, 1);
        else sound.PlayBackSound();
        ShowMusic(true);
    }

    // ---- language ----------------------------------------------------------------------------------------

    public void ClickLaRight()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("切换语言");
        if (LaCount == 0) return;
        PlayerData.LanguageIndex = PlayerData.LanguageIndex + 1 >= LaCount ? 0 : PlayerData.LanguageIndex + 1;
        ApplyLanguage();
    }

    public void ClickLaLeft()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("切换语言");
        if (LaCount == 0) return;
        PlayerData.LanguageIndex = PlayerData.LanguageIndex - 1 < 0 ? LaCount - 1 : PlayerData.LanguageIndex - 1;
        ApplyLanguage();
    }

    private void ApplyLanguage()
    {
        var lang = curlalist[PlayerData.LanguageIndex];
        LocalizationManager.SetLanguageAndCode(lang, lang);
        EventCenter.Broadcast(CommonEventName.UpdateLa, PlayerData.LanguageIndex);
        UpdateText();
    }

    // ---- name --------------------------------------------------------------------------------------------

    /// <summary>The name field changed: the name follows it at once, cut to <see cref="NameLimit"/> characters;
    /// a cleared field is an empty name.</summary>
    public void ChangeEnd(string text)
    {
        if (filling) return;
        text ??= "";
        // The default name as shown is the default name as stored.
        if (PlayerData.name == PlayerData.DefaultName && text == ShownName(PlayerData.DefaultName)) return;
        var info = new StringInfo(text);
        if (info.LengthInTextElements > NameLimit)
        {
            text = info.SubstringByTextElements(0, NameLimit);
            if (NameInput != null)
            {
                // The field counts its own way (an emoji is two); the name is what it shows.
                NameInput.Text = text;
                text = NameInput.Text;
            }
        }
        if (text.Length == 0 && NameInput != null && NameInput.Text.Length > 0) NameInput.Text = "";
        PlayerData.name = text;
        RefreshHeader();
    }

    private void ShowName()
    {
        if (NameInput == null) return;
        filling = true;
        try { NameInput.Text = ShownName(PlayerData.name); }
        finally { filling = false; }
    }

    private static void RefreshHeader() => Hub?.roleItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);

    // ---- head icon ---------------------------------------------------------------------------------------

    public void ClickIcon(SceneObject button)
    {
        if (!int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 0 || k >= IconCount) return;
        for (int i = 0; i < IconCount; i++) geticonlist[i]?.SetActive(i == k);
        if (PlayerData.iconindex == k + 1) return;
        PlayerData.iconindex = k + 1;
        RefreshHeader();
        RefreshIcon();
    }

    private void RefreshIcon()
    {
        if (IconPoeple == null) return;
        IconPoeple.Sprite = Hub?.roleItem?.head?.Sprite ?? HeadSprite(PlayerData.iconindex);
    }

    // ---- pages and close ---------------------------------------------------------------------------------

    public void ClickPrivacy() => CorvelSDKControl.Instance.OpenPrivacyPolicy();

    public void ClickFreedback() => CorvelSDKControl.Instance.OpenUserAgreement();

    public void ClickClose() => Hide();

    /// <summary>Review route: the settings with the keys card open.</summary>
    [ReviewRoute("keys")]
    private static void OpenKeys(string arg)
    {
        Ins.SetShow();
        ins?.ClickKeys();
    }

    [ReviewRoute("settings")]
    private static void OpenSettings(string arg) => Ins.SetShow();
}
