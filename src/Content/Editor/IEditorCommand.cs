using CityDrive.Engine;

namespace CityDrive.Content.Editor;

/// <summary>
/// A named authoring command that the scene tool runs on a loaded scene file before saving it again ("Fix road
/// connections", "Resi ga", ...). The running game never calls one. Runs on the tool's main thread.
/// </summary>
public interface IEditorCommand
{
    /// <summary>The name the tool is called with, exactly as the editor labels it.</summary>
    string name { get; }

    /// <summary>Whether the command can run on this object (it carries the component the command belongs to).</summary>
    bool AppliesTo(SceneObject target);

    /// <summary>
    /// What keeps the command from running on this object, one line each; the tool checks every target first and
    /// runs on none (and saves nothing) if any has a problem.
    /// </summary>
    IEnumerable<string> Problems(SceneObject target) => [];

    /// <summary>Runs on one object of the loaded scene; returns a line that says what it did.</summary>
    string Run(SceneObject target);
}
