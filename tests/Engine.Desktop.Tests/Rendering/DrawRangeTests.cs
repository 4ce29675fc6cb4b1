using System.Numerics;
using CityDrive.Engine.Desktop.Rendering;
using Xunit;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace Engine.Desktop.Tests.Rendering;

public class DrawRangeTests
{
    // Region (1, 2) covers x 64..128, z 128..192 on the ground.
    static StaticBatches.Batch InRegion(float min, float max, Vector3 boxMin, Vector3 boxMax) =>
        new(default, boxMin, boxMax, new EngineMaterial("Batch"), true, true, (1, 2), min, max);

    [Theory]
    [InlineData(100, 2, 160, true)]     // over the region
    [InlineData(100, 149, 160, true)]   // high above it, still nearer than the switch
    [InlineData(100, 151, 160, false)]
    [InlineData(-21, 2, 160, true)]     // 85 m west of its edge
    [InlineData(-90, 2, 160, false)]    // 154 m west
    [InlineData(278, 2, 340, false)]    // off a corner: 150 m on each axis, 212 m away
    public void ADetailedMeshAndItsFarStandIn_NeverBothShowNorBothMiss(float x, float y, float z, bool detailed)
    {
        var eye = new Vector3(x, y, z);
        // The two differ in their boxes (the stand-in is lower) but share the region, which decides.
        var near = InRegion(0, 150, new Vector3(70, 0, 130), new Vector3(120, 60, 190));
        var far = InRegion(150, 0, new Vector3(72, 0, 131), new Vector3(119, 40, 188));
        Assert.Equal(detailed, near.DrawnFrom(eye));
        Assert.Equal(!detailed, far.DrawnFrom(eye));
    }

    [Fact]
    public void WithoutARange_ABatchIsDrawnFromAnywhere()
    {
        var plain = InRegion(0, 0, Vector3.Zero, Vector3.One);
        Assert.True(plain.DrawnFrom(new Vector3(5000, 900, -5000)));
    }
}
