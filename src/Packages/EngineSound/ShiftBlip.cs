namespace CityDrive.Packages.EngineSound;

/// <summary>
/// A gear change heard from outside: the clutch opens and the fuel is cut for 70 ms, then the engine catches with
/// a short blip above its running level and settles within a third of a second.
/// </summary>
sealed class ShiftBlip
{
    const float Cut = 0.07f, Catch = 0.16f, Settle = 0.32f;
    float elapsed = Settle;

    public void Start() => elapsed = 0f;

    /// <summary>The factor on the engine's load and level for this sample (1 outside a shift).</summary>
    public float Next(float dt)
    {
        if (elapsed >= Settle) return 1f;
        float t = elapsed;
        elapsed += dt;
        if (t < Cut) return 0.12f;
        if (t < Catch) return 0.12f + 1.38f * (t - Cut) / (Catch - Cut);
        return 1.5f - 0.5f * (t - Catch) / (Settle - Catch);
    }
}
