namespace CityDrive.Game.Platform;

/// <summary>
/// The platform's HTTP client, found on the host's services (the executable registers it). A request runs in the
/// background; the game polls it from the frame loop and never blocks on it.
/// </summary>
public interface IHttpClient
{
    /// <summary>Starts a GET request of an absolute http or https address.</summary>
    IHttpRequest Get(string url);
}

/// <summary>
/// One request. <see cref="result"/> may be read from the main thread at any time; it changes once, from
/// <see cref="HttpResult.InProgress"/> to the outcome. Disposing releases it and cancels it if it is still running.
/// </summary>
public interface IHttpRequest : IDisposable
{
    HttpResult result { get; }

    bool isDone => result != HttpResult.InProgress;
}

/// <summary>
/// The outcome of a request: no answer came back (<see cref="ConnectionError"/>), the server answered with an
/// HTTP error status (<see cref="ProtocolError"/>), or the answer could not be read (<see cref="DataProcessingError"/>).
/// </summary>
public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }
