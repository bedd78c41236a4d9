using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirelle.Engine;

namespace Mirelle.Native;

/// <summary>The desktop ad network: readiness and load time, fill failures, one full-window ad at a time,
/// banner and native ads, with every result sent back to the "ADManager" object.</summary>
public sealed class DesktopAdService
{
    public const string Receiver = "ADManager";

    private readonly DesktopNativeSide _side;
    private readonly Dictionary<string, float> _readyAt = new(StringComparer.Ordinal);
    private AdShow? _current;
    private bool _hideFlag;

    // What the game has open, and what is on screen: ads never overlap, so a full-window ad hides the banner and
    // the native ads, and a native ad (drawn where the banner would be) hides the banner, until they are gone.
    private bool _bannerOpen;
    private bool _bannerShown;
    private readonly Dictionary<string, (PixelRect show, List<PixelRect> clicks)> _nativeOpen = new(StringComparer.Ordinal);
    private readonly HashSet<string> _nativeShown = new(StringComparer.Ordinal);

    // An interstitial asked for while the player is tapping waits for a quiet moment, so it never takes her tap.
    private string? _waiting;
    private float _waitingSince;
    private Host? _ticking;

    // Pacing: when the last full-screen ad the player did not ask for started, when the last full-screen ad of
    // any kind closed, and whether this is the player's first session (no earlier run left its mark).
    private float _lastUnaskedStart = float.NegativeInfinity;
    private float _lastClose = float.NegativeInfinity;
    private readonly bool _firstSession;

    /// <summary>The file whose presence says an earlier session ran with this data folder.</summary>
    public const string SessionMarkFile = "ad-sessions";

    internal DesktopAdService(DesktopNativeSide side)
    {
        _side = side;
        ScreenOverlay.BottomPx = 0;
        _firstSession = MarkSession(side.DataDir);
        _host = Host.Current;
        if (_host != null) _host.FrameEnded += WatchPresses;
    }

    // The player's rhythm: when her last presses came, so an interstitial waits for a pause longer than her own
    // beat (a player trying pieces on a second apart would otherwise meet it with her next tap).
    private readonly Host? _host;
    private readonly float[] _presses = [float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity];
    private float _pointerSeen = float.NegativeInfinity;
    private const float RhythmFactor = 1.5f, RhythmLongest = 2f, QuietLongest = 3f;

    private void WatchPresses()
    {
        float t = InputState.LastPointerTime;
        if (t == _pointerSeen) return;
        _pointerSeen = t;
        if (!InputState.PointerHeld) return;
        _presses[0] = _presses[1];
        _presses[1] = _presses[2];
        _presses[2] = t;
    }

    /// <summary>Seconds without a press or release an interstitial waits for: the setting, or half as long again
    /// as her last two beats when she is tapping in a steady rhythm.</summary>
    public float QuietNeeded
    {
        get
        {
            float a = _presses[1] - _presses[0], b = _presses[2] - _presses[1];
            if (!(a > 0 && b > 0 && a <= RhythmLongest && b <= RhythmLongest)) return S.tapQuietSeconds;
            return Math.Max(S.tapQuietSeconds, Math.Min(QuietLongest, RhythmFactor * Math.Max(a, b)));
        }
    }

    /// <summary>True when no earlier session left its mark in the data folder; leaves this session's.</summary>
    private static bool MarkSession(string dataDir)
    {
        var path = Path.Combine(dataDir, SessionMarkFile);
        if (File.Exists(path)) return false;
        try { File.WriteAllText(path, DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop SDK: {path} not written ({e.Message}); the next start counts as a first session too");
        }
        return true;
    }

    /// <summary>True while the game runs a timed round (a duel's choice windows, a solo live's seconds on air),
    /// as its native call class last said: no full-screen ad the player did not ask for covers one.</summary>
    public bool TimedPlay
    {
        get => _timedPlay;
        set
        {
            if (_timedPlay == value) return;
            _timedPlay = value;
            if (!value) return;
            // An interstitial waiting for a quiet moment does not wait through a round.
            if (_waiting is { } pos) { _waiting = null; Tick(false); Fail(pos, "a timed round started", "-6", NotReady); }
            // One already up when a round begins by itself (a duel that starts on its own) makes way: nothing timed
            // runs behind an ad the player did not ask for. A video she asked for stays hers to watch or close.
            if (_current is { Kind: AdKind.Interstitial } shown)
            {
                Presenter.HideFullScreen(shown);
                shown.End(true);
            }
        }
    }

    private bool _timedPlay;

    /// <summary>Why pacing refuses a full-screen ad the player did not ask for now, or null when it may show.</summary>
    public string? PacingRefusal()
    {
        float now = GameTime.UnscaledTime;
        if (_timedPlay) return "a timed round runs";
        if (_firstSession && now - _side.StartTime < S.firstSessionQuietSeconds) return "first minutes of the first session";
        if (now - _lastClose < S.gapAfterCloseSeconds) return "too soon after the last ad closed";
        if (now - _lastUnaskedStart < S.fullScreenIntervalSeconds) return "one full-screen ad per interval";
        return null;
    }

    /// <summary>A full-screen ad the player did not ask for: every position but the rewarded ones, the banner
    /// and the native ads drawn inside the game.</summary>
    public static bool IsUnasked(string pos) => !IsRewarded(pos) && pos != "banner" && !IsNativePosition(pos);

    private const int NotReady = -1, Failed = 1;

    private DesktopAdSettings S => _side.Settings.ads;
    private IAdPresenter Presenter => _side.Presenter;

    /// <summary>Rewarded positions carry "mfzs" or are the generic reward position.</summary>
    public static bool IsRewarded(string pos) => pos.Contains("mfzs", StringComparison.Ordinal) || pos == "REWARD";

    public static bool IsNativePosition(string pos) => pos is "load_msg" or "mini_video" or "Native";

    public bool IsReady(string pos)
    {
        if (string.IsNullOrEmpty(pos) || !S.enabled || S.noFillPositions.Contains(pos)) return false;
        if (pos == "banner") return true;
        if (IsUnasked(pos) && PacingRefusal() != null) return false;
        return GameTime.UnscaledTime >= ReadyAt(pos);
    }

    private float ReadyAt(string pos)
    {
        if (!_readyAt.TryGetValue(pos, out var t)) _readyAt[pos] = t = _side.StartTime + S.loadSeconds;
        return t;
    }

    private void Reload(string pos) => _readyAt[pos] = GameTime.UnscaledTime + S.loadSeconds;

    public AdShow? Current => _current;

    /// <summary>The banner's height in screen pixels while it is on screen, else 0 (the game keeps that much
    /// of the window's bottom free). The setting is in pixels of a 1080-wide screen.</summary>
    public int BannerHeightPx => S.enabled && _bannerShown ? BannerPixels : 0;

    private int BannerPixels => (int)(S.bannerHeight * Screen.Width / 1080f);

    public bool BannerOnScreen => _bannerShown;

    /// <summary>The height from the window's bottom edge up to the top of the highest bottom ad on screen
    /// (banner or native ad), in screen pixels; 0 when none is shown.</summary>
    public int BottomReservePx
    {
        get
        {
            int r = _bannerShown ? BannerPixels + BannerMarginPx : 0;
            foreach (var pos in _nativeShown)
                if (_nativeOpen.TryGetValue(pos, out var n)) r = Math.Max(r, Screen.Height - n.show.y);
            return Math.Max(0, r);
        }
    }

    /// <summary>The banner's gap to the window's bottom edge.</summary>
    public static int BannerMarginPx => 8;

    /// <summary>Answers getAdPositionParam: "reserve" for a position is its bottom reserve in pixels; "covering" is "1"
    /// while the position's full-window ad hides the game (a presenter without a screen hides nothing).</summary>
    public string PositionParam(string pos, string param) => param switch
    {
        "reserve" => (pos == "banner" ? (_bannerShown ? BannerPixels + BannerMarginPx : 0) : BottomReservePx).ToString(CultureInfo.InvariantCulture),
        "shown" => (pos == "banner" ? _bannerShown : _nativeShown.Contains(pos ?? "") || _current?.Position == pos) ? "1" : "0",
        "covering" => _current != null && _current.Position == pos && Presenter.HidesGame ? "1" : "0",
        _ => "",
    };

    /// <summary>The player closed the banner or a native ad with its close control.</summary>
    public void ClosedByPlayer(string pos)
    {
        _side.Analytics.Write("ad_close", new() { ["position"] = pos });
        if (pos == "banner") _bannerOpen = false; else _nativeOpen.Remove(pos);
        Arrange();
    }

    /// <summary>Brings the screen in line with the rule: one kind of ad at a time.</summary>
    private void Arrange()
    {
        bool full = _current != null;
        foreach (var pos in _nativeShown.ToArray())
            if (full || !_nativeOpen.ContainsKey(pos)) { _nativeShown.Remove(pos); Presenter.HideNativeAd(pos); }
        if (!full)
            foreach (var (pos, n) in _nativeOpen)
                if (_nativeShown.Add(pos)) Presenter.ShowNativeAd(pos, n.show, n.clicks, () => Clicked(pos));
        bool banner = _bannerOpen && !full && _nativeOpen.Count == 0 && S.enabled;
        if (banner != _bannerShown)
        {
            _bannerShown = banner;
            if (banner) Presenter.ShowBanner("banner", BannerPixels); else Presenter.HideBanner("banner");
        }
        ScreenOverlay.BottomPx = BottomReservePx;
    }

    public void OpenAd(string pos)
    {
        pos ??= "";
        if (pos == "banner")
        {
            if (!S.enabled) return;
            _bannerOpen = true;
            Arrange();
            Send("AdStart", "true#" + pos);
            return;
        }
        if (IsUnasked(pos) && PacingRefusal() is { } why) { Fail(pos, "paced: " + why, "-6", NotReady); return; }
        if (!IsReady(pos)) { Fail(pos, "no fill", "-1"); return; }
        if (S.failPositions.Contains(pos)) { Reload(pos); Fail(pos, "play failed", "-2"); return; }
        if (_current != null || (_waiting != null && _waiting != pos)) { Fail(pos, "another ad is on screen", "-3"); return; }
        var kind = IsRewarded(pos) ? AdKind.Rewarded : AdKind.Interstitial;
        if (kind == AdKind.Interstitial && !Quiet)
        {
            if (_waiting == null) { _waiting = pos; _waitingSince = GameTime.UnscaledTime; Tick(true); }
            return;
        }
        Start(pos, kind);
    }

    /// <summary>No press or release for the quiet time (longer for a steady rhythm) and the pointer is up: a new ad
    /// takes no tap.</summary>
    private bool Quiet => !InputState.PointerHeld && GameTime.UnscaledTime - InputState.LastPointerTime >= QuietNeeded;

    /// <summary>True while an interstitial waits for the player to stop tapping.</summary>
    public bool InterstitialWaiting => _waiting != null;

    private void Tick(bool on)
    {
        var host = on ? Host.Current : null;
        if (host == _ticking) return;
        if (_ticking != null) _ticking.FrameEnded -= OnFrame;
        _ticking = host;
        if (host != null) host.FrameEnded += OnFrame;
    }

    private void OnFrame()
    {
        if (_waiting == null) { Tick(false); return; }
        var pos = _waiting;
        if (_current != null || GameTime.UnscaledTime - _waitingSince > S.interstitialWaitLimit)
        {
            // The moment has passed: the player never met it.
            _waiting = null;
            Tick(false);
            Fail(pos, "the player kept tapping", "-4");
            return;
        }
        if (!Quiet) return;
        _waiting = null;
        Tick(false);
        if (PacingRefusal() is { } why) { Fail(pos, "paced: " + why, "-6", NotReady); return; }
        Start(pos, AdKind.Interstitial);
    }

    private void Start(string pos, AdKind kind)
    {
        var show = new AdShow(pos, kind, kind == AdKind.Rewarded ? S.rewardSeconds : S.interstitialCloseDelay, done => Ended(pos, kind, done))
        {
            InputGraceSeconds = S.inputGraceSeconds,
        };
        _current = show;
        if (IsUnasked(pos)) _lastUnaskedStart = GameTime.UnscaledTime;
        _side.Analytics.Write("ad_show", new() { ["position"] = pos, ["kind"] = kind.ToString() });
        Send("AdStart", "true#" + pos);
        Arrange();
        Presenter.ShowFullScreen(show);
    }

    private void Ended(string pos, AdKind kind, bool completed)
    {
        if (_current != null && _current.Position == pos) _current = null;
        _lastClose = GameTime.UnscaledTime;
        Reload(pos);
        Arrange();
        var p = Param(pos, kind == AdKind.Rewarded ? "video" : "plaque", completed ? 0 : 1);
        if (kind == AdKind.Rewarded) p["rewardStatus"] = completed ? 2 : 0;
        if (!completed) p["msg"] = "closed before the end";
        Send("VideoCallBack", p.ToJsonString());
    }

    public void CloseAd(string pos)
    {
        pos ??= "";
        if (pos == "banner") { _bannerOpen = false; Arrange(); return; }
        if (_waiting == pos) { _waiting = null; Tick(false); Fail(pos, "closed before it showed", "-5"); return; }
        if (_current != null && _current.Position == pos)
        {
            var c = _current;
            Presenter.HideFullScreen(c);
            c.End(false);
            return;
        }
        if (_nativeOpen.Remove(pos)) Arrange();
    }

    /// <summary>A native ad at a pixel rectangle, clickable all over.</summary>
    public void OpenYsAd(string pos, int w, int h, int x, int y)
    {
        if (!IsReady(pos)) { Send("MsgCallBack", Param(pos, "msg", 1).ToJsonString()); return; }
        var r = new PixelRect(x, y, w, h);
        Replace(pos);
        _nativeOpen[pos] = (r, [r]);
        Arrange();
        _side.Analytics.Write("ad_show", new() { ["position"] = pos, ["kind"] = "Native" });
    }

    /// <summary>{"showRect":{w,h,x,y},"clickRect":[{...},...]}; anything else is refused with a log line.</summary>
    public void ShowMsgAd(string pos, string rectInfo)
    {
        if (!TryRects(rectInfo, out var show, out var clicks))
        {
            Log.Warning($"desktop SDK: showMSGAD for {pos} with unreadable rectangles ignored");
            Send("MsgCallBack", Param(pos, "msg", 1).ToJsonString());
            return;
        }
        if (!IsReady(pos)) { Send("MsgCallBack", Param(pos, "msg", 1).ToJsonString()); return; }
        Replace(pos);
        _nativeOpen[pos] = (show, clicks);
        Arrange();
        Send("MsgCallBack", Param(pos, "msg", 0).ToJsonString());
    }

    // A native ad opened again at its position is drawn anew at the new place.
    private void Replace(string pos)
    {
        if (_nativeShown.Remove(pos)) Presenter.HideNativeAd(pos);
    }

    public void CloseMsgAd(string pos)
    {
        if (_nativeOpen.Remove(pos ?? "")) Arrange();
    }

    private void Clicked(string pos)
    {
        _side.Analytics.Write("ad_click", new() { ["position"] = pos });
        Send("AdClicked", pos);
    }

    public static bool TryRects(string? json, out PixelRect show, out List<PixelRect> clicks)
    {
        show = default;
        clicks = new();
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            var root = JsonNode.Parse(json) as JsonObject;
            if (root == null || !TryRect(root["showRect"], out show)) return false;
            if (root["clickRect"] is JsonArray arr)
                foreach (var n in arr)
                    if (TryRect(n, out var c)) clicks.Add(c);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { return false; }
    }

    private static bool TryRect(JsonNode? n, out PixelRect r)
    {
        r = default;
        if (n is not JsonObject o) return false;
        int Get(string k) => o[k] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
        r = new PixelRect(Get("x"), Get("y"), Math.Max(0, Get("w")), Math.Max(0, Get("h")));
        return true;
    }

    public bool SetHideFlag(bool hide) => _hideFlag = hide;
    public int HideFlag => _hideFlag ? 1 : 0;

    private void Fail(string pos, string why, string code, int result = Failed)
    {
        Send("AdStart", "false#" + pos);
        var p = Param(pos, IsRewarded(pos) ? "video" : "plaque", result);
        p["msg"] = why;
        p["error"] = new JsonObject { ["errMsg"] = why, ["errCode"] = code, ["err_code"] = "" };
        Send("VideoCallBack", p.ToJsonString());
    }

    private static JsonObject Param(string pos, string type, int result) => new()
    {
        ["palatformName"] = "desktop",
        ["adName"] = pos,
        ["adPos"] = pos,
        ["adType"] = type,
        ["adResult"] = result,
        ["code"] = result,
        ["ecpm"] = 0,
        ["isPlayAgain"] = 1,
        ["rewardStatus"] = 0,
        ["tradeId"] = Guid.NewGuid().ToString("N"),
        ["sid"] = "",
        ["openType"] = "",
        ["status"] = 0,
        ["error"] = new JsonObject { ["errMsg"] = "", ["errCode"] = "", ["err_code"] = "" },
    };

    private static void Send(string method, string text) => NativeMessages.Send(Receiver, method, text);
}
