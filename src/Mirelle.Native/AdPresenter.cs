using Mirelle.Engine;

namespace Mirelle.Native;

/// <summary>A rectangle in screen pixels, y down from the top-left corner.</summary>
public readonly record struct PixelRect(int x, int y, int w, int h)
{
    public bool Contains(float px, float py) => w > 0 && h > 0 && px >= x && px < x + w && py >= y && py < y + h;
}

public enum AdKind { Rewarded, Interstitial }

/// <summary>A full-window ad on screen. The presenter ends it once: watched to the end, or closed.</summary>
public sealed class AdShow
{
    private readonly Action<bool> _done;

    internal AdShow(string position, AdKind kind, float seconds, Action<bool> done)
    {
        Position = position; Kind = kind; Seconds = seconds; _done = done;
    }

    public string Position { get; }
    public AdKind Kind { get; }
    /// <summary>Video length (rewarded) or delay before the close button appears (interstitial).</summary>
    public float Seconds { get; }
    /// <summary>Seconds from its start during which the ad takes no input.</summary>
    public float InputGraceSeconds { get; init; }
    public bool Ended { get; private set; }

    /// <summary>Watched to the end (a rewarded video pays; an interstitial simply closes).</summary>
    public void Finish() => End(true);

    /// <summary>Closed before the end: a rewarded video pays nothing.</summary>
    public void CloseEarly() => End(Kind == AdKind.Interstitial);

    internal void End(bool completed)
    {
        if (Ended) return;
        Ended = true;
        _done(completed);
    }
}

/// <summary>Shows the desktop SDK's ads and dialogs over the game.</summary>
public interface IAdPresenter
{
    void ShowFullScreen(AdShow show);
    /// <summary>The ad was taken down by the game (closeAd) before it ended.</summary>
    void HideFullScreen(AdShow show);
    void ShowBanner(string position, int heightPx);
    void HideBanner(string position);
    /// <summary>A native ad inside <paramref name="show"/>; a tap inside one of <paramref name="clicks"/> calls <paramref name="onClick"/>.</summary>
    void ShowNativeAd(string position, PixelRect show, IReadOnlyList<PixelRect> clicks, Action onClick);
    void HideNativeAd(string position);
    void ShowToast(string text);
    void ShowExitDialog(Action onYes, Action onNo);
    /// <summary>The desktop store's or payment SDK's confirmation; the player's answer goes to the dialog.</summary>
    void ShowConfirm(ConfirmDialog dialog);
    /// <summary>An address the system could not open, shown so the player can copy it.</summary>
    void ShowAddress(string url, Action copy);
    /// <summary>The app's store page of ours; <paramref name="back"/> runs when the player leaves it.</summary>
    void ShowStorePage(string appName, Action back);
    /// <summary>Told when the player closes the banner or a native ad with its close control (by position).</summary>
    Action<string>? PlayerClosed { get; set; }
    /// <summary>True when a full-window ad hides the game from the player (a window); without a screen it hides nothing.</summary>
    bool HidesGame => false;
}

/// <summary>A presenter without a window: it keeps what is on screen so tests (and a headless run) can act on it.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly Dictionary<string, (PixelRect show, List<PixelRect> clicks, Action onClick)> _native = new();

    public AdShow? Current { get; private set; }
    public Action<string>? PlayerClosed { get; set; }

    /// <summary>The player taps the close control of the banner or a native ad.</summary>
    public void CloseByPlayer(string position)
    {
        if (Banners.Contains(position) || _native.ContainsKey(position)) PlayerClosed?.Invoke(position);
    }

    public HashSet<string> Banners { get; } = new();
    public List<string> Toasts { get; } = new();
    public (Action yes, Action no)? ExitDialog { get; private set; }
    public IReadOnlyDictionary<string, (PixelRect show, List<PixelRect> clicks, Action onClick)> NativeAds => _native;

    public void ShowFullScreen(AdShow show) => Current = show;

    public void HideFullScreen(AdShow show)
    {
        if (Current == show) Current = null;
    }

    public void ShowBanner(string position, int heightPx) => Banners.Add(position);
    public void HideBanner(string position) => Banners.Remove(position);

    public void ShowNativeAd(string position, PixelRect show, IReadOnlyList<PixelRect> clicks, Action onClick) =>
        _native[position] = (show, clicks.ToList(), onClick);

    public void HideNativeAd(string position) => _native.Remove(position);

    public void ShowToast(string text) => Toasts.Add(text);

    public void ShowExitDialog(Action onYes, Action onNo) => ExitDialog = (onYes, onNo);

    /// <summary>The confirmation on screen, until answered.</summary>
    public ConfirmDialog? Confirm { get; private set; }

    public readonly List<string> Addresses = new();
    public Action? AddressCopy;
    public void ShowAddress(string url, Action copy) { Addresses.Add(url); AddressCopy = copy; }

    public string? StorePage;
    private Action? _storeBack;
    public void ShowStorePage(string appName, Action back) { StorePage = appName; _storeBack = back; }
    /// <summary>The player leaves the store page.</summary>
    public void LeaveStorePage() { var b = _storeBack; StorePage = null; _storeBack = null; b?.Invoke(); }

    public void ShowConfirm(ConfirmDialog dialog)
    {
        Confirm?.Answer(false); // one at a time, like the window
        Confirm = dialog;
    }

    public void AnswerConfirm(bool yes)
    {
        var c = Confirm;
        Confirm = null;
        c?.Answer(yes);
    }

    /// <summary>Watches the current full-window ad to its end.</summary>
    public void Finish() { var c = Current; Current = null; c?.Finish(); }

    /// <summary>Closes the current full-window ad before its end.</summary>
    public void CloseEarly() { var c = Current; Current = null; c?.CloseEarly(); }

    /// <summary>A tap at a screen pixel on the native ads; true when it hit a click area.</summary>
    public bool Tap(float x, float y)
    {
        foreach (var (_, ad) in _native.ToArray())
        {
            if (!ad.show.Contains(x, y)) continue;
            foreach (var c in ad.clicks)
            {
                if (!c.Contains(x, y)) continue;
                ad.onClick();
                return true;
            }
        }
        return false;
    }

    public void AnswerExit(bool yes)
    {
        var d = ExitDialog;
        ExitDialog = null;
        if (d == null) return;
        if (yes) d.Value.yes(); else d.Value.no();
    }
}
