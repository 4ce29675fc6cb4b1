using CityDrive.Engine.Desktop.Rendering;
using Xunit;

namespace Engine.Desktop.Tests.Rendering;

public class ImageScaleTests
{
    /// <summary>The render scale holds up to an 8K image; past it the image is as large as allowed, in the window's shape.</summary>
    [Theory]
    [InlineData(1280, 720, 2f, 2f)]
    [InlineData(3840, 2160, 2f, 2f)]
    [InlineData(3840, 2160, 0.5f, 0.5f)]
    [InlineData(7680, 4320, 2f, 1f)]
    [InlineData(16384, 16384, 2f, 0.3515f)]
    [InlineData(16384, 16384, 0.25f, 0.25f)]
    public void TheImage_StaysWithinItsPixelBudget(int width, int height, float asked, float expected)
    {
        float scale = SceneRenderer.ImageScale(width, height, asked);
        Assert.Equal(expected, scale, 0.001f);
        Assert.True((double)width * height * scale * scale <= SceneRenderer.maxImagePixels * 1.0001);
    }
}
