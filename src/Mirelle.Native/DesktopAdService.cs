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

    internal DesktopAdService(DesktopNativeSide side) { _side = side; }

    private DesktopAdSettings S => _side.Settings.ads;
    private IAdPresenter Presenter => _side.Presenter;

    /// <summary>Rewarded positions carry "mfzs" or are the generic reward position.</summary>
    public static bool IsRewarded(string pos) => pos.Contains("mfzs", StringComparison.Ordinal) || pos == "REWARD";

    public static bool IsNativePosition(string pos) => pos is "load_msg" or "mini_video" or "Native";

    public bool IsReady(string pos)
    {
        if (string.IsNullOrEmpty(pos) || !S.enabled || S.noFillPositions.Contains(pos)) return false;
        if (pos == "banner") return true;
        return GameTime.UnscaledTime >= ReadyAt(pos);
    }

    private float ReadyAt(string pos)
    {
        if (!_readyAt.TryGetValue(pos, out var t)) _readyAt[pos] = t = _side.StartTime + S.loadSeconds;
        return t;
    }

    private void Reload(string pos) => _readyAt[pos] = GameTime.UnscaledTime + S.loadSeconds;

    public AdShow? Current => _current;

    /// <summary>The banner's height in screen pixels: the setting is in pixels of a 1080-wide screen.</summary>
    public int BannerHeightPx => S.enabled ? (int)(S.bannerHeight * Screen.Width / 1080f) : 0;

    public void OpenAd(string pos)
    {
        pos ??= "";
        if (pos == "banner")
        {
            if (!S.enabled) return;
            Presenter.ShowBanner(pos, BannerHeightPx);
            Send("AdStart", "true#" + pos);
            return;
        }
        if (!IsReady(pos)) { Fail(pos, "no fill", "-1"); return; }
        if (S.failPositions.Contains(pos)) { Reload(pos); Fail(pos, "play failed", "-2"); return; }
        if (_current != null) { Fail(pos, "another ad is on screen", "-3"); return; }
        var kind = IsRewarded(pos) ? AdKind.Rewarded : AdKind.Interstitial;
        var show = new AdShow(pos, kind, kind == AdKind.Rewarded ? S.rewardSeconds : S.interstitialCloseDelay, done => Ended(pos, kind, done));
        _current = show;
        _side.Analytics.Write("ad_show", new() { ["position"] = pos, ["kind"] = kind.ToString() });
        Send("AdStart", "true#" + pos);
        Presenter.ShowFullScreen(show);
    }

    private void Ended(string pos, AdKind kind, bool completed)
    {
        if (_current != null && _current.Position == pos) _current = null;
        Reload(pos);
        var p = Param(pos, kind == AdKind.Rewarded ? "video" : "plaque", completed ? 0 : 1);
        if (kind == AdKind.Rewarded) p["rewardStatus"] = completed ? 2 : 0;
        if (!completed) p["msg"] = "closed before the end";
        Send("VideoCallBack", p.ToJsonString());
    }

    public void CloseAd(string pos)
    {
        pos ??= "";
        if (pos == "banner") { Presenter.HideBanner(pos); return; }
        if (_current != null && _current.Position == pos)
        {
            var c = _current;
            Presenter.HideFullScreen(c);
            c.End(false);
            return;
        }
        Presenter.HideNativeAd(pos);
    }

    /// <summary>A native ad at a pixel rectangle, clickable all over.</summary>
    public void OpenYsAd(string pos, int w, int h, int x, int y)
    {
        if (!IsReady(pos)) { Send("MsgCallBack", Param(pos, "msg", 1).ToJsonString()); return; }
        var r = new PixelRect(x, y, w, h);
        Presenter.ShowNativeAd(pos, r, [r], () => Clicked(pos));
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
        Presenter.ShowNativeAd(pos, show, clicks, () => Clicked(pos));
        Send("MsgCallBack", Param(pos, "msg", 0).ToJsonString());
    }

    public void CloseMsgAd(string pos) => Presenter.HideNativeAd(pos ?? "");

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

    private void Fail(string pos, string why, string code)
    {
        Send("AdStart", "false#" + pos);
        var p = Param(pos, IsRewarded(pos) ? "video" : "plaque", 1);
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
