#nullable enable

using System.Globalization;
using System.Text;
using Engine.Host;

namespace Game.Framework;

// One HTTP GET of the version file: a plain text "major.minor.patch". The request runs on the
// thread pool; its outcome is handed to the main thread, so IsDone, Text and Error only change there.
public sealed class VersionFileRequest
{
    // How long the whole request may take; tests shorten it.
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    public const int MaxBytes = 4096;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private VersionFileRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    // The response text of a successful request.
    public string? Text { get; private set; }
    // Why the request failed; null on success.
    public string Error { get; private set; } = null!;

    // Starts the request; an address that is not http or https fails at once (on the next frame).
    public static VersionFileRequest Get(string url)
    {
        var request = new VersionFileRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => request.Finish(null, $"not an http or https address: \"{url}\""));
            return request;
        }
        var timeout = Timeout;
        _ = Task.Run(() => request.FetchAsync(uri, timeout));
        return request;
    }

    private async Task FetchAsync(Uri uri, TimeSpan timeout)
    {
        string? text = null, error = null;
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}", (int)response.StatusCode,
                    response.ReasonPhrase);
            }
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buffer = new byte[MaxBytes + 1];
                int length = 0, read;
                while (length < buffer.Length &&
                       (read = await stream.ReadAsync(buffer.AsMemory(length), cts.Token).ConfigureAwait(false)) > 0)
                    length += read;
                if (length > MaxBytes) error = $"the answer is larger than {MaxBytes} bytes";
                else text = new UTF8Encoding(false, false).GetString(buffer, 0, length);
            }
        }
        catch (OperationCanceledException)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Request timeout ({0:0.###} s)", timeout.TotalSeconds);
        }
        catch (Exception e)
        {
            error = e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message;
        }
        MainThread.Post(() => Finish(text, error!));
    }

    private void Finish(string? text, string error)
    {
        Text = text;
        Error = error;
        IsDone = true;
    }

    // Strict "x.y.z": three decimal numbers of one to three digits each, nothing else but surrounding
    // white space. Gives the version without that space.
    public static bool TryParse(string text, out string? version)
    {
        version = null;
        if (text == null) return false;
        string core = text.Trim().Trim('\uFEFF').Trim();
        string[] parts = core.Split('.');
        if (parts.Length != 3) return false;
        foreach (var p in parts)
        {
            if (p.Length < 1 || p.Length > 3) return false;
            foreach (char c in p)
                if (c < '0' || c > '9') return false;
        }
        version = core;
        return true;
    }
}
