using System.Net.Http.Headers;
using Bounce.Engine.Net;

namespace Bounce.Engine.Assets;

/// <summary>Reads bundle bytes from a package path or an http(s) address, with progress, a size limit and a stall limit.</summary>
internal static class BundleFetcher
{
    // The engine's one HTTP client: one connection pool for every request; each brings its own limits.
    private static HttpClient Http => WebRequest.Client;

    /// <summary>Thrown when no byte arrived for the stall limit.</summary>
    public sealed class StalledException : Exception
    {
        public StalledException(double seconds) : base($"no data for {seconds:0.##} s") { }
    }

    public static bool IsRemote(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <param name="stallSeconds">A remote transfer fails once no byte has arrived for this long (connecting included); 0 waits without limit.</param>
    public static async Task<byte[]> FetchAsync(string address, long maxBytes, double stallSeconds, Action<float> progress, CancellationToken token)
    {
        if (!IsRemote(address))
        {
            var path = address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(address).LocalPath : address;
            var data = LocalFile.TryRead(path, maxBytes, refuseLinks: false, out var refusal) ?? throw new IOException(refusal);
            progress(1f);
            return data;
        }
        // One timer, pushed back whenever bytes arrive: a long transfer that keeps moving is never cut off.
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(token);
        var stallAfter = stallSeconds > 0 ? TimeSpan.FromSeconds(Math.Min(stallSeconds, 86400)) : Timeout.InfiniteTimeSpan;
        stall.CancelAfter(stallAfter);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes) throw new IOException($"response of {length} bytes is larger than the {maxBytes} allowed");
            stall.CancelAfter(stallAfter);
            await using var stream = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            using var ms = new MemoryStream(length is > 0 ? (int)length.Value : 16 * 1024);
            var buffer = new byte[81920];
            while (true)
            {
                int n = await stream.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                if (n == 0) break;
                stall.CancelAfter(stallAfter);
                if (ms.Length + n > maxBytes) throw new IOException($"response is larger than the {maxBytes} bytes allowed");
                ms.Write(buffer, 0, n);
                if (length is > 0) progress((float)ms.Length / length.Value);
            }
            if (length is not null && ms.Length != length)
                throw new IOException($"connection closed early: got {ms.Length} of {length} bytes");
            progress(1f);
            return ms.ToArray();
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new StalledException(stallSeconds);
        }
    }
}
