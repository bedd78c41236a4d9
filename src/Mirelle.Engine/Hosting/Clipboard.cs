namespace Mirelle.Engine;

/// <summary>The window's text clipboard.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process, for hosts without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>The host's clipboard; a windowed host installs its own, others keep one in memory.</summary>
public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();

    public static string GetText()
    {
        try { return Current.GetText() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"clipboard could not be read: {e.Message}");
            return "";
        }
    }

    public static bool SetText(string text)
    {
        try { Current.SetText(text ?? ""); return true; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"clipboard could not be written: {e.Message}");
            return false;
        }
    }
}
