/*
 * Notes each lifecycle step a behaviour receives, so that tests can check the order of steps.
 */
using CityDrive.Engine;

namespace Engine.Tests.Support;

/// <summary>A behaviour that writes every step it receives into a shared journal, as "name:Step".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several to see their steps in a
    /// common order. Scene files save this field.
    /// </summary>
    public List<string> journal = new();

    void Note(string step) => journal.Add($"{name}:{step}");

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnPhysicsStep() => Note("Physics");
    protected internal override void OnDestroy() => Note("Destroy");
    protected internal override void OnQuit() => Note("Quit");
}
