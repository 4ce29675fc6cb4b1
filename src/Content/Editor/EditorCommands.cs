using CityDrive.Content.Cars;
using CityDrive.Game;

namespace CityDrive.Content.Editor;

/// <summary>Every editor command the scene tool knows, by name. A command of a new component is registered here.</summary>
public static class EditorCommands
{
    public static readonly IReadOnlyList<IEditorCommand> All =
    [
        new ComponentCommand<VeltWaypointsContainer>("Fix road connections", c => c.ResiPuteve()),
        new ComponentCommand<VeltWaypointsContainer>("Duplicate For Oposite Side", c => c.CopyAndOffset()),
        new ComponentCommand<VeltWaypointsContainer>("Invert Node Direction", c => c.InvertNodesDirection()),
        new ComponentCommand<CarController>("Resi ga", c => c.ResiButton(), RigProblems),
        DentCommands.GetOriginal,
        DentCommands.ReturnToOriginal,
    ];

    /// <summary>
    /// What keeps a car from its rig. The tool has the game's resources: a file that does not bring the "TireSmoke"
    /// template gets it, saved with the scene like every scene's template.
    /// </summary>
    static IEnumerable<string> RigProblems(CarController car)
    {
        TireSmoke.Template(car.host);
        return car.RigProblems();
    }

    /// <summary>The command of this name (exact, as labelled), or null.</summary>
    public static IEditorCommand? Find(string name, IReadOnlyList<IEditorCommand>? among = null) =>
        (among ?? All).FirstOrDefault(c => c.name == name);
}
