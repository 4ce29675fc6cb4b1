using System.Collections;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The car's own gear-and-pitch sound: the pitch of <see cref="source"/> follows the rear-left wheel through a set of
/// virtual gears, dropping at each change. It runs every frame on a car that has an engine source wired.
/// </summary>
public partial class CarController
{
    const float ShiftPitch = 0.5f;
    const float GearChangeSeconds = 2f;

    void EngineSound()
    {
        if (source == null || wheelRL == null) return;
        float r = wheelRL.rpm;
        if (r > gearChangeRpm * gear) gear++;
        else if (r < gearChangeRpm * (gear - 1)) gear--;
        if (gear <= 0) gear = 1;

        if (gear != lastGear && canChangeGear)
        {
            lastGear = gear;
            source.pitch = ShiftPitch;
            StartRoutine(CanChangeGears());
        }
        source.pitch = Scalar.Lerp(source.pitch, Scalar.Clamp(r / (gearChangeRpm * gear), 0.3f, 1f), 0.05f);
    }

    IEnumerator CanChangeGears()
    {
        canChangeGear = false;
        yield return Wait.Seconds(GearChangeSeconds);
        canChangeGear = true;
    }
}
