using RL = Raylib_cs.Raylib;

namespace Mirelle.Engine.Raylib;

/// <summary>The system clipboard through the window library (needs the window to be open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
