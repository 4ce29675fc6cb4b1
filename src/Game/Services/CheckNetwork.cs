using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Tells the player when there is no internet connection: every 5 s of game time it fetches the launch settings'
/// probe page, shows <see cref="canvas"/> when no answer came back and hides it when any answer did (an HTTP error
/// status included). Checks may overlap; each sets the overlay by its own outcome as it ends.
/// </summary>
public sealed class CheckNetwork : Behaviour
{
    const float interval = 5f;

    /// <summary>The overlay that says the connection is missing.</summary>
    public SceneObject? canvas;

    protected override void OnStart() => StartRoutine(RestartCheck());

    public IEnumerator RestartCheck()
    {
        yield return Wait.Seconds(interval);
        StartRoutine(checkInternetConnection(connected =>
        {
            if (SceneObject.IsAlive(canvas)) canvas.SetActive(!connected);
        }));
        StartRoutine(RestartCheck());
    }

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        if (host.services.Find<IHttpClient>() is not { } http || host.services.Find<ILaunchSettings>() is not { } settings) yield break;
        using IHttpRequest request = http.Get(settings.probeUrl);
        yield return Wait.Until(() => request.isDone);
        action(request.result != HttpResult.ConnectionError);
    }
}
