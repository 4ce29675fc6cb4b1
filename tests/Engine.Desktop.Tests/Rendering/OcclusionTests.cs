using System.Numerics;
using CityDrive.Engine.Desktop.Rendering;
using Xunit;

namespace Engine.Desktop.Tests.Rendering;

public class OcclusionTests
{
    // A camera at the origin looking along +z, and a wall 20 m ahead: 10 m wide, 15 m high, 1 m thick.
    static OcclusionBuffer WithWall(Vector3 wallMin, Vector3 wallMax)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f);
        buffer.AddOccluder(wallMin, wallMax);
        return buffer;
    }

    [Theory]
    [InlineData(-2, -2, 40, 2, 2, 44, true)]      // straight behind the wall
    [InlineData(-2, -2, 10, 2, 2, 14, false)]     // in front of it
    [InlineData(-2, 25, 40, 2, 29, 44, false)]    // seen over its top
    [InlineData(15, -2, 40, 19, 2, 44, false)]    // beside it
    [InlineData(5, -2, 40, 15, 2, 44, false)]     // partly behind it
    [InlineData(-1, -1, 19.5f, 1, 1, 22, false)]  // poking out in front of it
    [InlineData(-1, -1, -1, 1, 1, 60, false)]     // reaching behind the camera
    public void AWall_HidesOnlyWhatIsWhollyBehindIt(float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var buffer = WithWall(new Vector3(-5, -5, 20), new Vector3(5, 10, 21));
        Assert.Equal(hidden, buffer.Hides(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void AnOccluderReachingBehindTheCamera_StillHides()
    {
        // A long building on the right of the street: it starts behind the camera and runs 60 m ahead. What stands
        // behind its street wall is hidden though the building's far end is farther away than it.
        var buffer = WithWall(new Vector3(3, -3, -30), new Vector3(10, 40, 60));
        Assert.True(buffer.Hides(new Vector3(20, 0, 40), new Vector3(24, 4, 44)));
        Assert.False(buffer.Hides(new Vector3(-4, 0, 20), new Vector3(-1, 2, 24)));
    }

    [Fact]
    public void WithoutOccluders_NothingIsHidden()
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f);
        Assert.False(buffer.Hides(new Vector3(-1, -1, 50), new Vector3(1, 1, 52)));
    }
}
