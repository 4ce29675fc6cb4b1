namespace CityDrive.Game.Platform;

/// <summary>
/// The player's choices kept between runs (colour, control scheme, the drift and music switches, the graphics
/// panel), by name, as text the game writes and reads back. The executable keeps them in a settings file; a choice
/// the store does not hold reads as null, and the game then keeps its default. Main thread.
/// </summary>
public interface IPlayerChoices
{
    /// <summary>The stored text of a choice, or null.</summary>
    string? Get(string name);

    /// <summary>Stores a choice; the store is written at once when the value changed.</summary>
    void Set(string name, string value);
}
