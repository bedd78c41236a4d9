using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>Tells the player once, with a toast, that progress cannot be saved and in which folder (a full disk, a
/// folder the game may not write). The play goes on; the next write tries again.</summary>
public sealed class SaveNoticeToast : Component
{
    public const string TextCannotSave = "7751";

    protected override void Update()
    {
        if (SaveNotices.Pending is not { } folder) return;
        if (Scene.Active.FindIncludingInactive("UpCanvas") == null) return;
        SaveNotices.Shown();
        DressTools.Instance.ShowToastTip(ToastType.Text, string.Format(LocalizationManager.GetTranslation(TextCannotSave), folder));
    }
}
