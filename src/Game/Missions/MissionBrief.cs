using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// What a mission is, for the HUD's mission line: bound in the scene data to its mission's start and finish events,
/// it says what to deliver when the mission starts and how long the delivery took when it is completed.
/// </summary>
public class MissionBrief : Behaviour
{
    /// <summary>The delivery in a few words ("A pizza still hot").</summary>
    public string description = "";

    public Text? hudLine;

    // The HUD's line breaks nowhere: these stay within about 75 characters with the longest description.

    /// <summary>Listener of the mission's start event.</summary>
    public void MissionStarted() =>
        Say($"{description}: follow the arrows, stop 2 s in the gold light");

    /// <summary>Listener of the mission's finish event; the mission has already set its time.</summary>
    public void MissionFinished()
    {
        float seconds = GetComponent<PickUpMission>()?.secondsToCompletion ?? 0f;
        Say($"{description}: delivered in {Clock(seconds)}. Next: a purple light");
    }

    /// <summary>"42.5 s" under a minute, "3:07" above.</summary>
    public static string Clock(float seconds) =>
        seconds < 60f
            ? seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
            : $"{(int)(seconds / 60f)}:{(int)(seconds % 60f):00}";

    void Say(string line)
    {
        if (hudLine is { isDestroyed: false }) hudLine.text = line;
    }
}
