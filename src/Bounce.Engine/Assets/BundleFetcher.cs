using System.Net.Http.Headers;

namespace Bounce.Engine.Assets;

/// <summary>Reads bundle bytes from a package path or an http(s) address, with progress and a size limit.</summary>
internal static class BundleFetcher
{
    // The engine's one HTTP client: one connection pool for every request; each brings its own time-out.
    private static HttpClient Http => Net.WebRequest.Client;

    public static bool IsRemote(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public static async Task<byte[]> FetchAsync(string address, long maxBytes, Action<float> progress, CancellationToken token)
    {
        if (!IsRemote(address))
        {
            var path = address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(address).LocalPath : address;
            var info = new FileInfo(path);
            if (!info.Exists) throw new IOException($"no file at {path}");
            if (info.Length > maxBytes) throw new IOException($"file of {info.Length} bytes is larger than the limit of {maxBytes}");
            var data = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            progress(1f);
            return data;
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        long? length = response.Content.Headers.ContentLength;
        if (length > maxBytes) throw new IOException($"response of {length} bytes is larger than the limit of {maxBytes}");
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream(length is > 0 ? (int)length.Value : 16 * 1024);
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > maxBytes) throw new IOException($"response is larger than the limit of {maxBytes} bytes");
            ms.Write(buffer, 0, n);
            if (length is > 0) progress((float)ms.Length / length.Value);
        }
        if (length is not null && ms.Length != length)
            throw new IOException($"connection closed early: got {ms.Length} of {length} bytes");
        progress(1f);
        return ms.ToArray();
    }
}
