using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>The panel frame's answers to the SDK glue: its toasts float on "UpCanvas".</summary>
public sealed class FrameSdkUi : ISdkUi
{
    // The game ships no exit panel of its own yet; false lets the SDK show its exit dialog instead.
    public bool ShowExitPanel(string templateName, string canvasName) => false;

    public void ShowToast(string textId) => DressTools.Instance.ShowToastTip(ToastType.LangID, textId);

    /// <summary>Where the SDK's resource templates live ("ExitPanel", …).</summary>
    public const string ResourceFolder = "Assets/Brivo/Resources/";

    public static void Install()
    {
        SdkHooks.Ui = new FrameSdkUi();
        SdkHooks.LoadResourceTemplate = (name, parent) =>
        {
            var path = ResourceFolder + name + UiManager.TemplateExtension;
            return Loader.Contains(path) ? Loader.Instantiate(path, parent) : null;
        };
        SdkHooks.AddClick = (obj, action) =>
            (obj.GetComponent<Button>() ?? obj.AddComponent<Button>()).OnClick.AddListener(action);
    }
}
