namespace CityDrive.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextPlacement { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }
