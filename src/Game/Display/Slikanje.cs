using System.Collections;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// "Taking pictures": saves a numbered screenshot, "Slikica N.jpg" ("little picture N") in the screenshot folder, whenever the space key is pressed.
/// Numbers go on after the highest one already in the folder, so screenshots of earlier runs are never overwritten.
/// A copy of <see cref="notification"/>, if there is one, then says for a moment which file was saved.
/// </summary>
public sealed class Slikanje : Behaviour
{
    const string prefix = "Slikica ", extension = ".jpg";

    /// <summary>The number of the next screenshot.</summary>
    public int x;

    /// <summary>
    /// Shown after each screenshot: an inactive template under the HUD whose copy is switched on next to it, its
    /// text set to the file's name; it should carry a <see cref="DestroySelf"/> so that the copy goes away again.
    /// </summary>
    public SceneObject? notification;

    protected override void OnFrame()
    {
        if (!host.input.GetKeyDown(Key.Space)) return;
        // Looked up at every press: another run (or another copy of this component) may have saved some since.
        x = Math.Max(x, NextFreeNumber(ScreenshotFiles.GetFolder(host)));
        ScreenshotFiles.Save(host, FileName(x));
        StartRoutine(Notify(FileName(x)));
        x++;
    }

    IEnumerator Notify(string file)
    {
        // From the next frame on, so the picture is taken without the notice in it.
        int taken = time.frameCount;
        yield return Wait.Until(() => time.frameCount > taken);
        if (!SceneObject.IsAlive(notification)) yield break;
        var shown = SceneObject.Copy(notification, notification.transform.parent);
        if (shown.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = "Saved " + file;
        shown.SetActive(true);
    }

    public static string FileName(int number) => prefix + number.ToString(CultureInfo.InvariantCulture) + extension;

    /// <summary>One past the highest "Slikica N.jpg" in the folder; 0 when there is none or no folder yet.</summary>
    public static int NextFreeNumber(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int next = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, prefix + "*" + extension))
            {
                string name = Path.GetFileName(path);
                string digits = name[prefix.Length..^extension.Length];
                if (digits.Length > 0 && digits.All(char.IsAsciiDigit)
                    && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < int.MaxValue)
                    next = Math.Max(next, n + 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder cannot be written either: the capture reports that.
        }
        return next;
    }
}
