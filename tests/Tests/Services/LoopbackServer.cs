/*
 * Answers HTTP requests over plain sockets, so that a test can script what each path returns and
 * afterwards check which paths were asked for. The constructor starts listening and launches the
 * accept loop, which hands each connection to a Serve task of its own. Serve reads one request
 * head, records its path, looks up the route and answers as the route's mode says, then closes the
 * connection. The test and the serving tasks meet in the route table and the request queue, both
 * concurrent collections, and in the token that Dispose cancels.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, for tests: each path answers as its route says, including the
/// faults a real network shows (error statuses, a connection reset in the middle of the body, no answer at all).
/// Everything it does is bounded: a hanging route is released when the server is disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// NoLength sends the whole body without a Content-Length header, so the client learns where it
    /// ends from the close.
    /// </summary>
    public enum eMode { Normal, ResetMidBody, NeverAnswer, NoLength }

    public sealed record Route(int Status, byte[] Body, eMode Mode = eMode.Normal);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// A route may be set or replaced while the server runs; a request gets the one in place once
    /// its path has been read.
    /// </summary>
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();

    public int Port { get; }
    public IReadOnlyCollection<string> Requests => _requests;

    public LoopbackServer()
    {
        _listener.Start();
        // Asking for port 0 lets the system choose, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Set(string path, Route route) => _routes[path] = route;
    public void Set(string path, byte[] body) => _routes[path] = new Route(200, body);
    public int Count(string path) => _requests.Count(p => p == path);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Dispose cancels the token and stops the listener; either makes a pending accept
            // throw, which ends the loop.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var s = c.GetStream();
                string? path = await ReadRequestPath(s);
                if (path == null) return;
                // Recorded before any answer is written, so a test can wait on Count even for a
                // path that never answers.
                _requests.Enqueue(path);
                if (!_routes.TryGetValue(path, out var r)) r = new Route(404, Encoding.ASCII.GetBytes("not found"));
                switch (r.Mode)
                {
                    case eMode.NeverAnswer:
                        try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                        return;
                    case eMode.ResetMidBody:
                        await WriteHead(s, r.Status, r.Body.Length);
                        // The head has promised the full length: for a 4096-byte body, 2048 bytes
                        // go out before the reset.
                        await s.WriteAsync(r.Body.AsMemory(0, r.Body.Length / 2));
                        await s.FlushAsync();
                        // A zero linger time makes the close a reset rather than an orderly end.
                        c.Client.LingerState = new LingerOption(true, 0);
                        c.Client.Close();
                        return;
                    case eMode.NoLength:
                        await WriteHead(s, r.Status, null);
                        await s.WriteAsync(r.Body);
                        return;
                    default:
                        await WriteHead(s, r.Status, r.Body.Length);
                        await s.WriteAsync(r.Body);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream s)
    {
        var buf = new byte[8192];
        int n = 0;
        while (n < buf.Length)
        {
            int got = await s.ReadAsync(buf.AsMemory(n));
            if (got == 0) return null;
            n += got;
            // Decodes from the start after every read, because the blank line that ends the head
            // may be split between two reads.
            string head = Encoding.ASCII.GetString(buf, 0, n);
            if (head.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /v/Beta.mp4 HTTP/1.1" splits into three parts, of which the second is the
                // path.
                var parts = head[..head.IndexOf('\r')].Split(' ');
                return parts.Length >= 2 ? parts[1] : null;
            }
        }
        return null;
    }

    private static Task WriteHead(NetworkStream s, int status, int? length)
    {
        var h = new StringBuilder();
        h.Append("HTTP/1.1 ").Append(status).Append(status == 200 ? " OK" : " Error").Append("\r\n");
        if (length is int len) h.Append("Content-Length: ").Append(len).Append("\r\n");
        h.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        return s.WriteAsync(Encoding.ASCII.GetBytes(h.ToString())).AsTask();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
