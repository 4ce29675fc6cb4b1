namespace CityDrive.Engine.UI;

/// <summary>Fits a line of text to a width, for a backend that can measure what it draws.</summary>
public static class TextFit
{
    public const string Ellipsis = "...";

    /// <summary>
    /// The line as it is when it fits in <paramref name="width"/>, else the longest start of it that fits with
    /// <see cref="Ellipsis"/> after it (trailing spaces dropped), or as much of the ellipsis as fits.
    /// </summary>
    public static string Cut(string line, float width, Func<string, float> measure)
    {
        if (measure(line) <= width) return line;
        // The widths of a line's starts grow with their length: the longest that fits is found by halving.
        int low = 0, high = line.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measure(line[..mid].TrimEnd() + Ellipsis) <= width) low = mid;
            else high = mid - 1;
        }
        if (low > 0) return line[..low].TrimEnd() + Ellipsis;
        for (int n = Ellipsis.Length; n > 0; n--)
            if (measure(Ellipsis[..n]) <= width) return Ellipsis[..n];
        return "";
    }
}
