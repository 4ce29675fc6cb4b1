/*
 * Checks the control that swings the chase camera round the car by keys, right-button drag or
 * direct calls to Pomeri. The angle and height are static fields of CameraRotate, so they outlast
 * a test: the constructor resets them, and the shared collection keeps xUnit from running these
 * classes in parallel. The angle counts in half turns, 2 being a full circle, and together with
 * the height it determines the chase camera's offset.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cameras;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Controls;

[Collection(GameStatics.Name)]
public class CameraRotateTests
{
    public CameraRotateTests() => GameStatics.Reset();

    static (GameHost host, CameraRotate rotate, CameraFollow chase) Rig(InputScript? script = null)
    {
        var host = TestHosts.Headless(script);
        var chase = new SceneObject(host, "Main Camera").AddComponent<CameraFollow>();
        return (host, OrbitCamera.Add(chase), chase);
    }

    [Fact]
    public void Start_SetsTheOpeningAngles_AndPlacesTheCameraOnThePath()
    {
        var (host, _, chase) = Rig();
        using var _h = host;
        host.Step(0.02f);
        Assert.Equal(1.925f, CameraRotate.trenutniXZ);
        Assert.Equal(0.6f, CameraRotate.trenutniY);
        // Front left of the car, on the ellipse.
        float angle = MathF.PI * 1.925f;
        Assert.Equal(OrbitCamera.Side * MathF.Sin(angle), chase.offset.X, 0.02f);
        Assert.Equal(OrbitCamera.Behind * MathF.Cos(angle), chase.offset.Z, 0.02f);
        Assert.Equal(0.6f, chase.offset.Y);

        CameraRotate.ResetValues();
        // An angle of 1 is half a turn: sin π is 0 and cos π is -1, so the camera has no sideways
        // offset.
        Assert.Equal((1f, 1.4f), (CameraRotate.trenutniXZ, CameraRotate.trenutniY));
    }

    [Theory]
    [InlineData(1.99f, 0.02f, 0.01f)]
    [InlineData(0.01f, -0.02f, 1.99f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.5f, 0.5f, 2f)]   // exactly 2 stays
    public void Pomeri_WrapsOnceAroundTheTurn(float from, float delta, float expected)
    {
        var (host, rotate, _) = Rig();
        using var _h = host;
        // No frame runs in this test, so the opening angles cannot overwrite this value. Then 1.99
        // + 0.02 = 2.01 wraps to 0.01, and 0.01 - 0.02 = -0.01 wraps to 1.99.
        CameraRotate.trenutniXZ = from;
        rotate.Pomeri(delta, 0f);
        Assert.Equal(expected, CameraRotate.trenutniXZ, 4);
    }

    [Theory]
    [InlineData(Key.I, 3.99f, 4f)]
    [InlineData(Key.M, 0.01f, 0f)]
    public void HeightKeys_ClampTheHeight(Key key, float from, float expected)
    {
        var (host, _, chase) = Rig(new InputScript().HoldKey(2, 4, key));
        using var _h = host;
        host.Step(0.02f);
        // Written after the first frame, which sets the height to 0.6, and before the key goes
        // down in frame 2.
        CameraRotate.trenutniY = from;
        host.RunFrames(2, 0.02f);
        Assert.Equal(expected, CameraRotate.trenutniY);
        Assert.Equal(expected, chase.offset.Y);
    }

    [Fact]
    public void KeysAndRightButtonDrag_SwingTheCamera()
    {
        var script = new InputScript().HoldKey(2, 3, Key.K).HoldKey(3, 4, Key.J).HoldKey(3, 4, Key.K)
            .PointerMove(4, new Vector2(600, 300)).SecondaryDown(5, new Vector2(600, 300)).PointerMove(6, new Vector2(650, 320)).SecondaryUp(7).PointerMove(8, new Vector2(900, 300));
        var (host, _, _) = Rig(script);
        using var _h = host;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(1.945f, CameraRotate.trenutniXZ, 4);
        host.Step(0.02f);   // J and K held together cancel out
        Assert.Equal(1.945f, CameraRotate.trenutniXZ, 4);
        host.RunFrames(5, 0.02f);
        // Only the drag between press and release counts: 50 across and 20 down, not the moves in
        // frames 4 and 8. The angle becomes 1.945 + 0.2 = 2.145, wrapped to 0.145.
        Assert.Equal(1.945f + 50 * 0.004f - 2f, CameraRotate.trenutniXZ, 4);
        Assert.Equal(0.6f + 20 * 0.01f, CameraRotate.trenutniY, 4);
    }

    [Fact]
    public void ChaseCameraGone_StopsWithOneLogLine()
    {
        var (host, rotate, chase) = Rig();
        using var _h = host;
        host.Step(0.02f);
        chase.Destroy();
        var lines = new List<string>();
        host.log.lineWritten += (_, text) => lines.Add(text);
        host.RunFrames(5, 0.02f);
        // A direct call after the loss must neither throw nor log a second line.
        rotate.Pomeri(0.1f, 0f);
        Assert.Single(lines, l => l.Contains("chase camera is gone"));
    }
}
