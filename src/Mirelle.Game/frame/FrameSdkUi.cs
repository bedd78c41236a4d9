using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The panel frame's answers to the SDK glue: its toasts float on "UpCanvas".</summary>
public sealed class FrameSdkUi : ISdkUi
{
    // The game ships no exit panel of its own yet; false lets the SDK show its exit dialog instead.
    public bool ShowExitPanel(string templateName, string canvasName) => false;

    public void ShowToast(string textId) => DressTools.Instance.ShowToastTip(ToastType.LangID, textId);
}
