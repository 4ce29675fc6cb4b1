/*
 * ScreenshotFiles.Write is run against real folders with callbacks that stand for the image
 * encoder. It returns null on success and a readable reason on failure, and the tests compare both
 * that text and what is left on disk. Each test works in its own temporary folder, which Dispose
 * removes afterwards.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Writing a screenshot file on real folders: whole or not at all, never over another file.</summary>
public sealed class ScreenshotWriteTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel runs apart. The folder is not created here, because some
    /// tests expect Write to do it, and so Dispose checks that it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "citydrive-write-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static void Picture(Stream s) => s.Write(new byte[50_000]);

    [Fact]
    public void AWrittenFile_IsWhole_UnderItsName_WithNothingElseLeft_InAFolderMadeForIt()
    {
        string file = Path.Combine(folder, "sub", "Slikica 0.jpg");
        Assert.Null(ScreenshotFiles.Write(file, replace: false, Picture));
        Assert.Equal(50_000, new FileInfo(file).Length);
        // Listing the folder also catches a leftover temporary file beside the picture.
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Theory]
    [InlineData(false, "'Slikica 3.jpg' exists already", "earlier picture")]
    [InlineData(true, null, null)]
    public void AFileThere_IsReplacedOnlyWhenAsked(bool replace, string? problem, string? content)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "Slikica 3.jpg");
        File.WriteAllText(file, "earlier picture");
        Assert.Equal(problem, ScreenshotFiles.Write(file, replace, Picture));
        // The old text is 15 characters long, so a length of 50,000 can come only from the new
        // picture.
        if (content != null) Assert.Equal(content, File.ReadAllText(file));
        else Assert.Equal(50_000, new FileInfo(file).Length);
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void AWriteThatFailsHalfway_LeavesNoFile_AndSaysWhy()
    {
        // What a disk that fills during the write does to the encoder: some bytes out, then the error.
        string file = Path.Combine(folder, "Slikica 0.jpg");
        string? problem = ScreenshotFiles.Write(file, replace: false, s =>
        {
            s.Write(new byte[10_000]);
            // The error comes after 10,000 bytes are out, so Write must clean up a partial file as
            // well as translate the exception.
            throw new IOException("No space left on device", 28);
        });
        Assert.Equal("the disk is full", problem);
        // The folder was not made beforehand and this call throws if it is missing, so Write must
        // have created it and left it empty.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AReadOnlyFolder_TakesNoFile_AndTheReasonNamesIt()
    {
        using var readOnly = new ReadOnlyFolder();
        string? problem = ScreenshotFiles.Write(Path.Combine(readOnly.path, "Slikica 0.jpg"), replace: false, Picture);
        Assert.Equal("the folder takes no files", problem);
        Assert.Empty(Directory.GetFileSystemEntries(readOnly.path));
    }
}
