using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The loading scene's component: loads the city in the background, replacing this scene when done, and meanwhile
/// spins an indicator and shows the progress. A city that cannot be loaded (a damaged installation) stops the
/// spinner, says why in <see cref="progressText"/> and shows <see cref="garageButton"/>.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    const int CityScene = 2;
    const float DegreesPerSecond = 150f;

    public SceneObject? loadingIndicator;

    /// <summary>Multiplies the spin rate.</summary>
    public float rotationSpeed = 1f;

    public Text? progressText;

    /// <summary>Shown when the city cannot be loaded; its click calls <see cref="BackToGarage"/>.</summary>
    public SceneObject? garageButton;

    [NotSaved] public SceneLoadOperation? sceneLoadingStatus;

    bool failed;

    protected override void OnStart() => sceneLoadingStatus = host.scenes.LoadSceneAsync(CityScene);

    protected override void OnFrame()
    {
        if (failed) return;
        if (sceneLoadingStatus?.error is { } error)
        {
            Fail(error);
            return;
        }
        // A negative turn about z is clockwise on the screen.
        loadingIndicator?.transform.Rotate(new System.Numerics.Vector3(0f, 0f, -DegreesPerSecond * rotationSpeed * time.deltaTime));
        if (progressText != null && sceneLoadingStatus != null) progressText.text = ProgressText(sceneLoadingStatus.progress);
    }

    void Fail(Exception error)
    {
        failed = true;
        loadingIndicator?.SetActive(false);
        if (progressText != null)
        {
            progressText.fontSize = Math.Min(progressText.fontSize, 18); // a file's path is long
            progressText.text = FailureText(error);
        }
        garageButton?.SetActive(true);
    }

    /// <summary>What the screen says when the city cannot be loaded: the cause, which names the file, and the remedy.</summary>
    public static string FailureText(Exception error)
    {
        string cause = error is SceneFileException e
            ? $"Scene file '{e.file}'\n{Cut(string.Join(", ", new[] { e.objectName is { } o ? $"object '{o}'" : null, e.field is { } f ? $"field {f}" : null }.OfType<string>()) is { Length: > 0 } at ? $"{at}: {e.problem}" : e.problem)}"
            : Cut(error.Message);
        return $"The city could not be loaded.\n{cause}\nReinstall CityDrive to repair it.";
    }

    /// <summary>One line of the screen's width; the log has the whole of it.</summary>
    static string Cut(string line) => line.Length <= 120 ? line : line[..117] + "...";

    /// <summary>The garage button's action.</summary>
    public void BackToGarage() => host.scenes.LoadScene(0);

    /// <summary>"Loading - N%", N the whole per cent, truncated.</summary>
    public static string ProgressText(float progress) =>
        "Loading - " + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
