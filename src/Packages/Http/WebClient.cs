using CityDrive.Game.Platform;

namespace CityDrive.Packages.Http;

/// <summary>
/// The platform's HTTP client over .NET's <see cref="HttpClient"/>: one shared client (connection pooling, the
/// default 100 s time-out) for every request of the process. Safe to call from any thread.
/// </summary>
public sealed class WebClient : IHttpClient, IDisposable
{
    readonly HttpClient client;

    public WebClient(HttpMessageHandler? handler = null)
    {
        // A probe wants the page, not a cached copy of it.
        client = handler == null ? new HttpClient() : new HttpClient(handler);
        client.DefaultRequestHeaders.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
    }

    public IHttpRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an absolute http or https address.", nameof(url));
        return new WebRequest(client, uri);
    }

    public void Dispose() => client.Dispose();

    sealed class WebRequest : IHttpRequest
    {
        readonly CancellationTokenSource cancel = new();
        volatile HttpResult outcome = HttpResult.InProgress;

        public WebRequest(HttpClient client, Uri uri) => _ = Run(client, uri);

        public HttpResult result => outcome;

        async Task Run(HttpClient client, Uri uri)
        {
            HttpResponseMessage response;
            try
            {
                response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.InvalidResponse)
            {
                // Something answered, though not in HTTP: the network is there.
                outcome = HttpResult.DataProcessingError;
                return;
            }
            catch (Exception)
            {
                // No route, refused, name not found, TLS failure, closed without an answer, time-out, cancelled.
                outcome = HttpResult.ConnectionError;
                return;
            }
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    outcome = HttpResult.ProtocolError;
                    return;
                }
                try
                {
                    await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                    outcome = HttpResult.Success;
                }
                catch (Exception)
                {
                    outcome = HttpResult.DataProcessingError;
                }
            }
        }

        public void Dispose()
        {
            if (outcome == HttpResult.InProgress) cancel.Cancel();
        }
    }
}
