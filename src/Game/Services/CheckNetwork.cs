using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Tells the player when there is no internet connection: every 5 s of game time it fetches the launch settings'
/// probe page, shows <see cref="canvas"/> when no answer came back and hides it when any answer did (an HTTP error
/// status included). Checks may overlap: a check's outcome counts only if no newer check has ended before it, so a
/// slow failure begun before the network came back cannot show the overlay again.
/// </summary>
public sealed class CheckNetwork : Behaviour
{
    const float interval = 5f;

    /// <summary>The overlay that says the connection is missing.</summary>
    public SceneObject? canvas;

    int checksStarted;
    int newestEnded;

    protected override void OnStart() => StartRoutine(RestartCheck());

    public IEnumerator RestartCheck()
    {
        yield return Wait.Seconds(interval);
        int check = ++checksStarted;
        StartRoutine(checkInternetConnection(connected =>
        {
            if (check < newestEnded) return;
            newestEnded = check;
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
