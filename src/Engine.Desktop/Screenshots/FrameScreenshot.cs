using Raylib_cs;
using StbImageWriteSharp;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Desktop.Screenshots;

/// <summary>Reads the drawn frame back from the window and writes it as a JPEG file, or a PNG file when the name ends in ".png".</summary>
static class FrameScreenshot
{
    /// <summary>Call after everything is drawn and before the buffers swap. Returns null when written, else why not.</summary>
    public static unsafe string? Write(Screenshot shot)
    {
        // Pending batched drawing must reach the framebuffer first, else the read-back is only the clear colour.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The read-back is already top row first, as JPEG and PNG files are.
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            // Blending leaves the framebuffer's alpha below 1 in places; a screenshot is opaque.
            for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            int width = image.Width, height = image.Height;
            return ScreenshotFiles.Write(shot.path, shot.replace, file =>
            {
                var writer = new ImageWriter();
                if (shot.path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    writer.WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, file);
                else
                    writer.WriteJpg(bytes, width, height, ColorComponents.RedGreenBlueAlpha, file, shot.quality);
            });
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
