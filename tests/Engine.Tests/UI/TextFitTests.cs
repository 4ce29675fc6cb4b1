/*
 * Checks how TextFit.Cut shortens a line to a width, with a measure of ten units a character so
 * that the expected strings can be counted by hand.
 */
using CityDrive.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class TextFitTests
{
    // Ten units a character, as a fixed-width font would measure.
    static float Mono(string s) => s.Length * 10f;

    /// <summary>
    /// A width of 150 holds 15 characters, 12 of text and three dots; at 20 only two dots fit, and
    /// at 5 nothing.
    /// </summary>
    [Theory]
    [InlineData("Connected", 90f, "Connected")]
    [InlineData("Connected", 200f, "Connected")]
    [InlineData("Error receiving Udp data: connection refused", 150f, "Error receiv...")]
    [InlineData("Error receiving Udp data", 90f, "Error...")] // the space before the cut goes
    [InlineData("Error", 40f, "E...")]
    [InlineData("Error", 20f, "..")]
    [InlineData("Error", 5f, "")]
    [InlineData("", 0f, "")]
    public void ALine_IsCutToTheWidth_EndingInAnEllipsis(string line, float width, string shown)
    {
        string cut = TextFit.Cut(line, width, Mono);
        Assert.Equal(shown, cut);
        Assert.True(Mono(cut) <= width);
    }
}
