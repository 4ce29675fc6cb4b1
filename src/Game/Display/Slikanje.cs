using System.Collections;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// "Taking pictures": saves a numbered screenshot, "Slikica N.jpg" ("little picture N") in the screenshot folder, whenever the space key is pressed.
/// Numbers go on after the highest one already in the folder, and once they run out at int.MaxValue the lowest free
/// one is taken; a file is never overwritten. A copy of <see cref="notification"/>, if there is one, then says for
/// a moment which file was saved, or why none was.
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
        int number = NextFreeNumber(ScreenshotFiles.GetFolder(host), x);
        Screenshot shot = ScreenshotFiles.Save(host, FileName(number), replace: false);
        StartRoutine(Notify(shot, FileName(number)));
        x = number < int.MaxValue ? number + 1 : number;
    }

    IEnumerator Notify(Screenshot shot, string file)
    {
        // From the next frame on, so the picture is taken without the notice in it, and once the file is written.
        int taken = time.frameCount;
        yield return Wait.Until(() => time.frameCount > taken && shot.done);
        if (!SceneObject.IsAlive(notification)) yield break;
        var shown = SceneObject.Copy(notification, notification.transform.parent);
        if (shown.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.text = shot.problem == null ? "Saved " + file : "Screenshot not saved: " + shot.problem;
        shown.SetActive(true);
    }

    public static string FileName(int number) => prefix + number.ToString(CultureInfo.InvariantCulture) + extension;

    /// <summary>
    /// The number for the next "Slikica N.jpg" in the folder: one past the highest there, and no lower than
    /// <paramref name="atLeast"/>; when that passes int.MaxValue, the lowest number not taken. 0 when there is none or
    /// no folder yet.
    /// </summary>
    public static int NextFreeNumber(string folder, int atLeast = 0)
    {
        var taken = new HashSet<int>();
        try
        {
            if (Directory.Exists(folder))
                foreach (string path in Directory.EnumerateFiles(folder, prefix + "*" + extension))
                {
                    string name = Path.GetFileName(path);
                    string digits = name[prefix.Length..^extension.Length];
                    if (digits.Length > 0 && digits.All(char.IsAsciiDigit)
                        && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                        taken.Add(n);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder cannot be written either: the screenshot's notice says so.
        }
        long next = Math.Max(atLeast, taken.Count == 0 ? 0L : taken.Max() + 1L);
        if (next <= int.MaxValue) return (int)next;
        int lowest = 0;
        while (taken.Contains(lowest)) lowest++;
        return lowest;
    }
}
