namespace CityDrive.Launch;

/// <summary>Reads an option's value from its text; false refuses the text.</summary>
public delegate bool TextParser<T>(string text, out T value);
