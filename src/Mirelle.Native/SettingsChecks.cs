using System.Globalization;
using Mirelle.Engine;

namespace Mirelle.Native;

/// <summary>The desktop SDK settings' values the game would act on are checked as the file is read: an address must
/// be http or https (the feedback address may also be mail), the pay type one the desktop stand-in can serve, the
/// server's ad interval a number of seconds the game can use. Each value refused or brought into range says so in
/// one line and the default stands.</summary>
public static class SettingsChecks
{
    /// <summary>Pay types the desktop payment stand-in answers to: free (no verification), no fee, the order server.</summary>
    public static readonly int[] PayTypes = [-1, 0, 13];

    public static void Apply(DesktopSdkSettings s, string file)
    {
        var defaults = new DesktopSdkSettings();
        if (s.pay.payType is int pt && !PayTypes.Contains(pt))
        {
            Log.Warning($"{file}: field \"pay.payType\" is {pt}, not one of {string.Join(", ", PayTypes)}; it keeps its default");
            s.pay.payType = null;
        }
        foreach (var (key, value) in s.hosts.ToList())
            if (!IsWeb(value, false))
            {
                Log.Warning($"{file}: field \"hosts.{key}\" is not an http or https address; refused");
                s.hosts.Remove(key);
            }
        s.privacyPolicyUrl = Address(file, "privacyPolicyUrl", s.privacyPolicyUrl, defaults.privacyPolicyUrl, false);
        s.userAgreementUrl = Address(file, "userAgreementUrl", s.userAgreementUrl, defaults.userAgreementUrl, false);
        s.feedbackUrl = Address(file, "feedbackUrl", s.feedbackUrl, defaults.feedbackUrl, true);
        s.storeUrl = Address(file, "storeUrl", s.storeUrl, defaults.storeUrl, false);
        if (s.serverConfig.TryGetValue("cp", out var cp))
        {
            if (!int.TryParse(cp.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < 0)
            {
                Log.Warning($"{file}: field \"serverConfig.cp\" is \"{Clip(cp)}\", not a number of seconds; it keeps its default");
                s.serverConfig["cp"] = defaults.serverConfig["cp"];
            }
            else if (v > 3600)
            {
                Log.Warning($"{file}: field \"serverConfig.cp\" is {v}, outside 0..3600; using 3600");
                s.serverConfig["cp"] = "3600";
            }
        }
    }

    /// <summary>An absolute http or https address (or, with <paramref name="mail"/>, a mailto: address).</summary>
    public static bool IsWeb(string? url, bool mail) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u)
        && (u.Scheme is "http" or "https" ? u.Host.Length > 0 : mail && u.Scheme == "mailto");

    static string Address(string file, string name, string value, string fallback, bool mail)
    {
        if (value.Length == 0 || IsWeb(value, mail)) return value;
        Log.Warning($"{file}: field \"{name}\" is \"{Clip(value)}\", not an {(mail ? "http, https or mailto" : "http or https")} address; it keeps its default");
        return fallback;
    }

    static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
