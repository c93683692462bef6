namespace Orvalen.Engine;

/// <summary>The process-wide HTTP client: GET only, absolute http and https addresses, no cookies, no cache.</summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The GETs a batch (bundles, tables) keeps in flight to one server, each started as another ends: the
    /// batch travels over that many keep-alive connections, below <see cref="HttpService.MaxInFlight"/> so
    /// that other requests still find a slot.
    /// </summary>
    public const int FetchesAtOnce = 4;

    private static readonly Lazy<HttpService> sharedService = new(() => new HttpService());

    internal static HttpService Shared => sharedService.Value;

    /// <summary>Starts a GET; the answer is polled from the returned operation.</summary>
    public static HttpOperation Get(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes) =>
        Shared.Get(url, timeout ?? DefaultTimeout, maxBytes);
}
