using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The loading scene's component: loads the city in the background, replacing this scene when done, and meanwhile
/// spins an indicator and shows the progress.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    const int CityScene = 2;
    const float DegreesPerSecond = 150f;

    public SceneObject? loadingIndicator;

    /// <summary>Multiplies the spin rate.</summary>
    public float rotationSpeed = 1f;

    public Text? progressText;

    [NotSaved] public SceneLoadOperation? sceneLoadingStatus;

    protected override void OnStart() => sceneLoadingStatus = host.scenes.LoadSceneAsync(CityScene);

    protected override void OnFrame()
    {
        // A negative turn about z is clockwise on the screen.
        loadingIndicator?.transform.Rotate(new System.Numerics.Vector3(0f, 0f, -DegreesPerSecond * rotationSpeed * time.deltaTime));
        if (progressText != null && sceneLoadingStatus != null) progressText.text = ProgressText(sceneLoadingStatus.progress);
    }

    /// <summary>"Loading - N%", N the whole per cent, truncated.</summary>
    public static string ProgressText(float progress) =>
        "Loading - " + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
