/*
 * Gives the SDK its device actions, a polled web request and a set of text utilities. Device calls
 * go from ToolManager through P to ToolBase, whose virtual Call does nothing until ToolAndroid
 * passes it to the bridge. HttpRequest starts Request as a routine: it launches Sender, yields
 * until the task completes, then reports through one of the two callbacks, which therefore run
 * where the routine is stepped and not on a network thread. The static text methods mostly forward
 * to ZubUtils, which keeps no changing state.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Mirelle.Engine;

namespace Mirelle.Game;

public class RequestCallbackData
{
    public string data = "";
    public int code;
    public string message = "";
}

/// <summary>The tool module's platform object; the base does nothing.</summary>
public class ToolBase
{
    public virtual void init() { }
    protected virtual void Call(string method, params object?[] args) { }

    public virtual void ShockPhone() => Call("shockPhone");
    public virtual void ShockPhoneTime(long millseconds) => Call("shockPhoneTime", millseconds);
    public virtual void ApplicationExit() => Call("applicationExit");
    public virtual void SetKeyEnable() => Call("setKeyEnable");
    public virtual void ShowToast(string str) => Call("showToast", str);
    /// <summary>
    /// Null means the platform has no stream request; HttpStreamRequest then starts nothing and
    /// neither callback is called.
    /// </summary>
    public virtual IEnumerator? StreamRequest(string url, string value, string tag, Action<string>? onSuccess, Action<string>? onError) => null;
}

public class ToolAndroid : ToolBase
{
    protected override void Call(string method, params object?[] args) => AndroidBridge.Instance?.CallFun(method, args);
}

/// <summary>The SDK's tools: vibration, exit, native toast, its web request and text utilities.</summary>
public sealed class ToolManager : SdkManagerBase<ToolManager>
{
    private const string Tag = "HttpRequest";
    /// <summary>
    /// A request that runs over 30 seconds is cancelled, which Request reports as "request
    /// cancelled".
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public ToolBase? mInterface;

    public override void init()
    {
        mInterface ??= new ToolAndroid();
        mInterface.init();
    }

    /// <summary>
    /// Creates the platform on first use, so the tools work before init; one assigned to mInterface
    /// earlier is kept.
    /// </summary>
    private ToolBase P => mInterface ??= new ToolAndroid();

    public void ShockPhone() => P.ShockPhone();
    public void ShockPhoneTime(long millseconds) => P.ShockPhoneTime(millseconds);
    public void ApplicationExit() => P.ApplicationExit();
    public void SetKeyEnable() => P.SetKeyEnable();
    public void ShowToast(string str) => P.ShowToast(str ?? "");

    public void HttpRequest(string url, string requestParams, Action<string>? onSuccess, Action<string>? onError) =>
        StartRoutine(Request(url, requestParams, onSuccess, onError));

    /// <summary>Sends function replaced in tests: (url, content type, body) → (code, body), or an exception for a network error.</summary>
    internal static Func<string, string, string, Task<(int code, string body)>> Sender { get; set; } = SendAsync;

    /// <summary>
    /// As an iterator it does nothing until it is first stepped, so the log line and the send
    /// happen then and not when Request is called.
    /// </summary>
    public IEnumerator Request(string url, string requestParams, Action<string>? onSuccess, Action<string>? onError)
    {
        CoreManager.Log(Tag, "HttpRequest url = " + url + "     requestParams = " + requestParams);
        // Only the content type depends on the address; the body is sent as UTF-8 bytes either
        // way. The match is case-sensitive and covers the whole address, query included.
        var contentType = (url ?? "").Contains("postLittleGameData") ? "application/octet-stream" : "application/x-www-form-urlencoded";
        Task<(int code, string body)> task;
        // A Sender that throws before returning a task is turned into a failed task, so both kinds
        // of failure take the one path below the wait.
        try { task = Sender(url ?? "", contentType, requestParams ?? ""); }
        catch (Exception e) { task = Task.FromException<(int, string)>(e); }
        // The list is shared and List is not thread-safe, hence the lock here and at the removal.
        lock (Pending) Pending.Add(task);
        while (!task.IsCompleted) yield return null;
        lock (Pending) Pending.Remove(task);
        if (task.IsFaulted || task.IsCanceled)
        {
            // GetBaseException unwraps the AggregateException that a task puts around its error. A
            // cancelled task has no exception, so the fixed text is used.
            var err = task.Exception?.GetBaseException().Message ?? "request cancelled";
            CoreManager.Log(Tag, "HttpRequest NetworkError response: " + err + ", isHttpError: " + false);
            Call(onError, err);
            yield break;
        }
        // Result neither blocks nor throws here, as failed and cancelled tasks have already left.
        var (code, body) = task.Result;
        CoreManager.Log(Tag, "HttpRequest responseCode:" + code + "   response: " + SdkJson.Clip(body));
        // Success needs exactly 200 and a non-empty body. A 404 passes its text to onError, and a
        // 200 without a body calls onError with an empty text, so that callback must cope with
        // one.
        if (code == 200 && !string.IsNullOrEmpty(body)) Call(onSuccess, body);
        else Call(onError, body ?? "");
    }

    private static void Call(Action<string>? cb, string text)
    {
        if (cb == null) return;
        // An exception from the callback is logged and does not break the routine that is running
        // it.
        try { cb(text); }
        catch (Exception e) { Mirelle.Engine.Log.Exception(e); }
    }

    /// <summary>Requests on their way (for tests that run the clock only while no answer is due).</summary>
    internal static readonly List<Task> Pending = new();

    /// <summary>Answers above this size are refused: no SDK reply is anywhere near it.</summary>
    public const int MaxResponseBytes = 1 << 20;

    private static async Task<(int, string)> SendAsync(string url, string contentType, string body)
    {
        // Thrown inside an async method, so it comes back as a failed task and reaches onError
        // like a network error.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            throw new HttpRequestException("only http and https addresses are requested");
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        using var resp = await Http.PostAsync(u, content).ConfigureAwait(false);
        // A missing length is null and compares as false, so such an answer is left to the count
        // in the loop.
        if (resp.Content.Headers.ContentLength > MaxResponseBytes) throw new HttpRequestException("answer too large");
        await using var s = await resp.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(buf).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so ms never exceeds the limit: exactly 1048576 bytes pass,
            // one more is refused.
            if (ms.Length + n > MaxResponseBytes) throw new HttpRequestException("answer too large");
            ms.Write(buf, 0, n);
        }
        // GetBuffer avoids a copy but may be longer than the content, so the count must come from
        // ms.Length.
        return ((int)resp.StatusCode, Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
    }

    public void HttpStreamRequest(string url, string value, string tag, Action<string>? onSuccess, Action<string>? onError)
    {
        var r = P.StreamRequest(url, value, tag, onSuccess, onError);
        if (r != null) StartRoutine(r);
    }

    public IEnumerator? StreamRequest(string url, string value, string tag, Action<string>? onSuccess, Action<string>? onError) =>
        P.StreamRequest(url, value, tag, onSuccess, onError);

    /// <summary>True when the text is a JSON object.</summary>
    public static bool IsJson(string? jsonString)
    {
        if (string.IsNullOrWhiteSpace(jsonString)) return false;
        try
        {
            using var d = JsonDocument.Parse(jsonString);
            // Well-formed text such as [1] or 5 still gives false, because the root must be an
            // object.
            return d.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    public static string DictionaryToJson(IDictionary<string, string>? dict) => JsonSerializer.Serialize(dict ?? new Dictionary<string, string>(), SdkJson.Options);
    public static string HexUnicodeToStr(string json) => "";
    public static string GetRandomString(int length) => ZubUtils.GetRandomString(length);
    public static string GenSign(string appKey, IDictionary<string, string> dic) => ZubUtils.GenSign(appKey, dic);
    public static string Base64Encode(string plainText) => ZubUtils.Base64Encode(plainText);
    public static string Md5(string str) => ZubUtils.Md5(str);
    public static string DicToString(IDictionary<string, string> dic) => ZubUtils.DicToString(dic);
    public static Dictionary<string, string> StringToDic(string str) => ZubUtils.StringToDic(str);
    public static string AesEncrypt(string data, string key, string iv) => ZubUtils.AesEncrypt(data, key, iv);
    public static string AesDecrypt(string data, string key, string iv) => ZubUtils.AesDecrypt(data, key, iv);
    public static byte[] StreamRequestByte(string value, string tag) => ZubUtils.StreamRequestByte(value, tag);
    public static string StreamResponseString(string tag, byte[] data) => ZubUtils.StreamResponseString(tag, data);
}

/// <summary>The SDK utility library: random text, request signatures, encodings, digest, map text forms,
/// symmetric encryption and stream framing.</summary>
public static class ZubUtils
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string GetRandomString(int length)
    {
        if (length <= 0) return "";
        var sb = new StringBuilder(length);
        // GetInt32 excludes its upper bound, so the index runs from 0 to 61 over the 62
        // characters, with an equal chance for each.
        for (int i = 0; i < length; i++) sb.Append(Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>MD5 of the parameters sorted by key as k=v joined by "&amp;", followed by the app key.</summary>
    public static string GenSign(string appKey, IDictionary<string, string> dic)
    {
        // Ordinal order compares character codes, so it is the same under any culture and puts B
        // before a. For b=2, a=1 and app key K the digest is taken over a=1&b=2K, with no
        // separator before the key and no escaping.
        var keys = dic.Keys.OrderBy(k => k, StringComparer.Ordinal);
        return Md5(string.Join("&", keys.Select(k => k + "=" + dic[k])) + appKey);
    }

    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText ?? ""));

    public static string Md5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str ?? "")));

    /// <summary>
    /// Escaping both sides keeps &amp; and = inside a key or value apart from the separators, so
    /// StringToDic can restore them: key a with value 1&amp;2 gives a=1%262.
    /// </summary>
    public static string DicToString(IDictionary<string, string> dic) =>
        string.Join("&", dic.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value ?? "")));

    public static Dictionary<string, string> StringToDic(string str)
    {
        var d = new Dictionary<string, string>();
        foreach (var piece in (str ?? "").Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the first = alone leaves later ones in the value: x=1=2 gives 1=2 for
            // x. A piece without = gets an empty value, and a repeated key keeps its last value.
            var kv = piece.Split('=', 2);
            d[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return d;
    }

    public static string AesEncrypt(string data, string key, string iv)
    {
        using var aes = Make(key, iv);
        var plain = Encoding.UTF8.GetBytes(data ?? "");
        // CBC with the default PKCS7 padding: 5 bytes become one block of 16, and 16 bytes become
        // 32, since a full block is followed by one of padding.
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV));
    }

    /// <summary>"" when the text is not a cipher of this key.</summary>
    public static string AesDecrypt(string data, string key, string iv)
    {
        try
        {
            using var aes = Make(key, iv);
            // Bad Base64 raises FormatException, and a wrong length or padding raises
            // CryptographicException; the filter below turns both into an empty text.
            return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(data ?? ""), aes.IV));
        }
        catch (Exception e) when (e is FormatException or CryptographicException) { return ""; }
    }

    /// <summary>
    /// The caller owns the returned object and must dispose it, as both callers do with using.
    /// </summary>
    private static Aes Make(string key, string iv)
    {
        var aes = Aes.Create();
        // Sixteen key bytes select AES-128, and the IV has to match the 16-byte block.
        aes.Key = Fit(key, 16);
        aes.IV = Fit(iv, 16);
        return aes;
    }

    private static byte[] Fit(string s, int n)
    {
        var b = new byte[n];
        var src = Encoding.UTF8.GetBytes(s ?? "");
        // Counts UTF-8 bytes, not characters: a longer text is cut at n, and a shorter one keeps
        // the zeros of the new array, so "abc" fitted to 16 gives 3 bytes and 13 zeros.
        Array.Copy(src, b, Math.Min(n, src.Length));
        return b;
    }

    /// <summary>Frame: 4-byte big-endian length of the tag, the tag, then the value, all UTF-8.</summary>
    public static byte[] StreamRequestByte(string value, string tag)
    {
        var t = Encoding.UTF8.GetBytes(tag ?? "");
        var v = Encoding.UTF8.GetBytes(value ?? "");
        // Tag "ab" and value "xyz" take 4 + 2 + 3 = 9 bytes: 00 00 00 02, then 61 62, then 78 79
        // 7A. The value needs no length, as it runs to the end.
        var o = new byte[4 + t.Length + v.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(o, t.Length);
        t.CopyTo(o, 4);
        v.CopyTo(o, 4 + t.Length);
        return o;
    }

    /// <summary>The value of a frame when its tag matches, else "".</summary>
    public static string StreamResponseString(string tag, byte[] data)
    {
        if (data == null || data.Length < 4) return "";
        int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
        // Compared with data.Length - 4 and not as n + 4, which could overflow for a huge n and
        // let it through.
        if (n < 0 || n > data.Length - 4) return "";
        if (Encoding.UTF8.GetString(data, 4, n) != (tag ?? "")) return "";
        return Encoding.UTF8.GetString(data, 4 + n, data.Length - 4 - n);
    }
}
