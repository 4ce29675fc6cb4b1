using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Automation;

/// <summary>
/// Drives the player's car round and round by itself, for automated and demonstration runs (--autopilot): straight
/// ahead for a stretch, then in a steady circle, with throttle that holds a cruising speed, through the same virtual
/// axes the keys feed, refuelling when the tank runs low. The circle leaves the start clear, so another player
/// waiting there is not rammed every lap. It wants open ground: the test track.
/// </summary>
sealed class Autopilot
{
    /// <summary>Cruising speed in metres per second; with the steering below the car circles about 30 m across.</summary>
    const float cruise = 9f;
    const float steer = 0.3f;
    const float straight = 25f;

    readonly GameHost host;
    readonly IAxisSource throttle, steering;
    Vector3? start;
    bool circling;

    Autopilot(GameHost host, IVirtualAxes axes)
    {
        this.host = host;
        throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);
        host.frameStarted += Drive;
    }

    public static void Install(GameHost host) => _ = new Autopilot(host, host.services.Get<IVirtualAxes>());

    void Drive()
    {
        // The driven car: the first own car whose drive code runs (remote players' copies have it switched off).
        CarController? car = host.FindComponents<CarController>().FirstOrDefault(c => c.isRunning);
        if (car == null) return;
        start ??= car.transform.position;
        // As a player would press Refuel when the button shows, so that a long run does not end on an empty tank.
        if (car.fuelRemaining < 10f) car.FuelUp();
        float speed = car.car?.velocity.Length() ?? 0f;
        throttle.value = speed < cruise ? 0.7f : 0f;
        circling |= Vector3.Distance(car.transform.position, start.Value) > straight;
        steering.value = circling ? steer : 0f;
    }
}
