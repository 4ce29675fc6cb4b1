using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Swings the chase camera around the car and raises or lowers it: by swipes on the touch panel, the keys J, K, I
/// and M, and on the desktop by dragging with the right mouse button. The camera's place is kept in the two static
/// orbit angles, which the player car also writes back while it drives fast; <see cref="curvaX"/> and
/// <see cref="curvaZ"/> map the position around the car to the camera's offset. The chase camera's package camera
/// takes the same angles, so the controls swing the view with every car.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    /// <summary>"Current XZ": position around the car; 0..2 is one full turn.</summary>
    public static float trenutniXZ = ResetXZ;

    /// <summary>"Current Y": camera height above the car, 0..4 m.</summary>
    public static float trenutniY = ResetY;

    public const float ResetXZ = 1f;
    public const float ResetY = 1.4f;
    public const float StartXZ = 1.925f;
    public const float StartY = 0.6f;

    /// <summary>Orbit per pixel of a right-button drag: 500 pixels across is one turn, 400 up is the whole height.</summary>
    const float DragXZ = 0.004f, DragY = 0.01f;

    /// <summary>"Little camera": the chase camera the orbit moves.</summary>
    public CameraFollow? camerica;

    /// <summary>"Curve X": the offset's x as a function of <see cref="trenutniXZ"/>, half the camera's path around the car.</summary>
    public Curve curvaX = new();

    /// <summary>"Curve Z": the offset's z as a function of <see cref="trenutniXZ"/>.</summary>
    public Curve curvaZ = new();

    bool toldCameraGone;

    /// <summary>Puts the orbit back to its reset values.</summary>
    public static void ResetValues()
    {
        trenutniXZ = ResetXZ;
        trenutniY = ResetY;
    }

    protected override void OnStart()
    {
        trenutniXZ = StartXZ;
        trenutniY = StartY;
    }

    protected override void OnFrame()
    {
        float dt = host.time.deltaTime;
        Pomeri(PanelInput.Horizontal * dt, PanelInput.Vertical * dt);
        Input input = host.input;
        if (input.GetKey(Key.J)) Pomeri(-0.02f, 0f);
        if (input.GetKey(Key.K)) Pomeri(0.02f, 0f);
        if (input.GetKey(Key.I)) Pomeri(0f, 0.02f);
        if (input.GetKey(Key.M)) Pomeri(0f, -0.02f);
        if (input.secondaryPointerHeld && input.pointerDelta != Vector2.Zero)
            Pomeri(input.pointerDelta.X * DragXZ, input.pointerDelta.Y * DragY);
    }

    /// <summary>"Move": moves the orbit by the deltas, wraps it once around the turn, clamps the height and places the camera.</summary>
    public void Pomeri(float prsXdelta, float prsYdelta)
    {
        trenutniXZ += prsXdelta;
        trenutniY += prsYdelta;
        if (trenutniXZ > 2f) trenutniXZ -= 2f;
        else if (trenutniXZ < 0f) trenutniXZ += 2f;
        trenutniY = Math.Clamp(trenutniY, 0f, 4f);

        if (camerica == null || camerica.isDestroyed)
        {
            // The chase camera handed the car to another camera; the orbit has nothing left to move.
            if (!toldCameraGone) host.log.Info($"CameraRotate on '{name}': the chase camera is gone, so orbiting stops.");
            toldCameraGone = true;
            return;
        }
        camerica.offset = new Vector3(curvaX.Evaluate(trenutniXZ), trenutniY, curvaZ.Evaluate(trenutniXZ));
        // At the reset values the package camera stands where it always has, behind and above the car.
        if (SceneObject.IsAlive(camerica.newPackageCamera) && camerica.newPackageCamera.GetComponent<IPackageCamera>() is { } package)
        {
            package.orbitYaw = (ResetXZ - trenutniXZ) * 180f;
            package.orbitLift = trenutniY - ResetY;
        }
    }
}
