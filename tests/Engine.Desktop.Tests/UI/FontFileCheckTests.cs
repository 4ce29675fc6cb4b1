/*
 * Checks that FontFileCheck.Problem returns null for the whole shipped font, and a reason for
 * truncated copies of it and for data of another kind.
 */
using CityDrive.Engine.Desktop.UI;
using Xunit;

namespace Engine.Desktop.Tests.UI;

public class FontFileCheckTests
{
    static readonly byte[] Shipped = File.ReadAllBytes(FontCache.defaultPath);

    [Fact]
    public void TheShippedFont_IsWhole() => Assert.Null(FontFileCheck.Problem(Shipped));

    [Theory]
    [InlineData(0, "it is too short to be a font")]
    [InlineData(11, "it is too short to be a font")]
    [InlineData(40, "its table directory is cut short")]
    [InlineData(4096, "table runs past the end of the file")]
    [InlineData(-1, "table runs past the end of the file")] // one byte short
    public void ATruncatedFont_IsRefused_SayingWhy(int keep, string problem)
    {
        // A negative count is taken from the end, so -1 keeps all but the last byte; even that
        // small loss must be noticed.
        byte[] cut = Shipped[..(keep < 0 ? Shipped.Length + keep : keep)];
        Assert.Contains(problem, FontFileCheck.Problem(cut));
    }

    [Fact]
    public void TextThatIsNoFont_IsRefused() =>
        Assert.Equal("it does not start as a TrueType or OpenType font", FontFileCheck.Problem("<html>not a font at all</html>"u8.ToArray()));
}
