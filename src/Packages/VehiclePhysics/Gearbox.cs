using CityDrive.Engine;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// The automatic gearbox's decisions: drive or reverse from the pedals at a standstill, and up- and downshifts by
/// the engine speed the wheels impose. Shift points move with the throttle: a light foot shifts early, full
/// throttle revs out; a kick-down drops a gear when the revs fall under the downshift point.
/// </summary>
internal sealed class Gearbox
{
    /// <summary>Part throttle shifts up at this share of the rev limit, and down at the second one.</summary>
    const float GentleUpshift = 0.55f, GentleDownshift = 0.25f;

    /// <summary>Seconds after a shift before the next one, so one change settles before the next is judged.</summary>
    const float Settle = 0.4f;

    /// <summary>Below this speed (m/s) the car counts as stopped for a change of direction.</summary>
    const float StoppedSpeed = 0.3f;

    /// <summary>-1 reverse, 0 neutral, 1.. forward.</summary>
    public int gear;
    float shiftLeft;
    float sinceShift = Settle;

    public bool shifting => shiftLeft > 0f;

    /// <summary>
    /// Brake held on a stopped car selects reverse; throttle on a car that is not rolling backwards selects first.
    /// True when the gear changed.
    /// </summary>
    public bool SelectDirection(float throttle, float brake, float forwardSpeed, float shiftTime)
    {
        if (gear >= 0 && brake > 0.1f && throttle < 0.1f && forwardSpeed < StoppedSpeed)
            return Shift(-1, shiftTime);
        if (gear <= 0 && throttle > 0.1f && forwardSpeed > -StoppedSpeed)
            return Shift(1, shiftTime);
        return false;
    }

    /// <summary>
    /// One step of the forward gears with the engine speed the wheels give in the current gear. True when the gear
    /// changed.
    /// </summary>
    public bool Step(float dt, float coupledRpm, float pedal, float[] ratios, float limit, float upshiftAt, float downshiftAt, float shiftTime)
    {
        sinceShift += dt;
        if (shiftLeft > 0f) shiftLeft -= dt;
        if (gear < 1 || gear > ratios.Length || shifting || sinceShift < shiftTime + Settle) return false;

        float up = limit * Scalar.Lerp(GentleUpshift, upshiftAt, pedal);
        float down = limit * Scalar.Lerp(GentleDownshift, downshiftAt, pedal);
        if (gear < ratios.Length && coupledRpm > up) return Shift(gear + 1, shiftTime);
        // Only drop a gear when the lower one would not itself ask to shift straight back up.
        if (gear > 1 && coupledRpm < down && coupledRpm * ratios[gear - 2] / ratios[gear - 1] < up * 0.95f)
            return Shift(gear - 1, shiftTime);
        return false;
    }

    bool Shift(int to, float shiftTime)
    {
        gear = to;
        shiftLeft = shiftTime;
        sinceShift = 0f;
        return true;
    }
}
