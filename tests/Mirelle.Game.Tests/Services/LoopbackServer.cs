/*
 * Listens on a free loopback port and answers each request through a handler that the test
 * supplies. The constructor finds the port and starts Loop, which numbers each request and hands
 * it to a task of its own; that task reads the body, records it in Seen, runs the handler and
 * closes the response. Write, WriteBytes and Drip are the answers a handler can give. Dispose
 * stops the listener, which also ends Loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mirelle.Game.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 at a free port. Each request goes to the handler with its number
/// (1 for the first); what the handler writes is the answer.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, int, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private int _count;

    public string Url { get; }
    public int Requests => Volatile.Read(ref _count);
    /// <summary>
    /// Filled under its own lock because requests run in parallel. An entry is added before the
    /// handler runs, so a client that has its answer can already be found here.
    /// </summary>
    public List<(string method, string contentType, string body)> Seen { get; } = new();

    public LoopbackServer(Func<HttpListenerContext, int, Task> handler)
    {
        _handler = handler;
        // The probe learns a free port from the system and gives it back, so another process can
        // take it before the listener does. A failed start is retried with a new port; on the
        // sixth failure the exception reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                Url = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Loop);
    }

    /// <summary>A server that answers every request with the same status and body.</summary>
    public static LoopbackServer Fixed(int status, string body) => new((ctx, _) => Write(ctx, status, body));

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait fail, which is the normal way out of the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            int n = Interlocked.Increment(ref _count);
            // The task is not awaited, so a handler that stalls on one request does not hold up
            // the next one.
            _ = Task.Run(async () =>
            {
                try
                {
                    using var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                    var body = await r.ReadToEndAsync();
                    lock (Seen) Seen.Add((ctx.Request.HttpMethod, ctx.Request.ContentType ?? "", body));
                    await _handler(ctx, n);
                }
                catch (Exception) { }
                finally
                {
                    // Closing ends the answer even when the handler threw, so the client is not
                    // left waiting.
                    try { ctx.Response.Close(); } catch (Exception) { }
                }
            });
        }
    }

    public static async Task Write(HttpListenerContext ctx, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public static async Task WriteBytes(HttpListenerContext ctx, int status, byte[] bytes)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    /// <summary>The body a byte at a time, <paramref name="gapMs"/> apart.</summary>
    public static async Task Drip(HttpListenerContext ctx, string body, int gapMs)
    {
        ctx.Response.StatusCode = 200;
        // Without a declared length, each flushed byte can travel as a chunk of its own.
        ctx.Response.SendChunked = true;
        foreach (var b in Encoding.UTF8.GetBytes(body))
        {
            await ctx.Response.OutputStream.WriteAsync(new[] { b });
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(gapMs);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
