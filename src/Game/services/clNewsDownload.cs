using System.Net;

namespace Game;

/// <summary>
/// One download of the news feed, in the background: an HTTP GET whose body is streamed into a part file beside
/// the target. It ends with the error text, or null when the whole body is in the part file. A body over the size
/// limit, a transfer past the time-out, an error status or a cut connection is an error, and the part file is
/// removed; the target itself is never touched here (the manager renames the part file into place).
/// </summary>
public static class clNewsDownload
{
    private const int cBUFFER = 64 * 1024;

    // One client for the process, as HttpClient is meant to be used; the time-out is per transfer.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Downloads <paramref name="aURL"/> into <paramref name="aPartFile"/>; never throws.</summary>
    public static Task<string?> mFetch(string aURL, string aPartFile, long aMaxBytes, float aTimeoutSeconds, CancellationToken aCancel)
    {
        if (string.IsNullOrWhiteSpace(aURL)) return Task.FromResult<string?>("no news server is set");
        if (!Uri.TryCreate(aURL, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult<string?>("not an http or https address: " + aURL);
        return Task.Run(() => FetchAsync(uri, aPartFile, aMaxBytes, aTimeoutSeconds, aCancel));
    }

    private static async Task<string?> FetchAsync(Uri uri, string part, long max, float timeoutSeconds, CancellationToken cancel)
    {
        bool complete = false;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.01, timeoutSeconds)));
        var ct = timeout.Token;
        try
        {
            using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return "HTTP " + (int)resp.StatusCode + " " + resp.ReasonPhrase;
            long? claimed = resp.Content.Headers.ContentLength;
            if (claimed > max) return TooLarge(claimed.Value, max);
            await using var body = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            // A new file only: whatever sat at the name (a link, say) must not lead the write elsewhere.
            File.Delete(part);
            await using (var fs = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, cBUFFER, true))
            {
                var buf = new byte[cBUFFER];
                long total = 0;
                int n;
                while ((n = await body.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    if (total > max) return TooLarge(total, max);
                    await fs.WriteAsync(buf.AsMemory(0, n), ct).ConfigureAwait(false);
                }
                if (claimed is long c && total != c) return "the transfer was cut after " + total + " of " + c + " bytes";
                await fs.FlushAsync(ct).ConfigureAwait(false);
                fs.Flush(true);
            }
            complete = true;
            return null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return "no complete answer within " + timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        }
        catch (Exception e)
        {
            return e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message;
        }
        finally
        {
            if (!complete) try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string TooLarge(long bytes, long max) => "refused: " + bytes + " bytes is over the limit of " + max + " bytes";
}
