using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Relay;

/// <summary>
/// The states a car in the game's world can be in. A finite but absurd value (a velocity of 1e30 m/s, a position near
/// float's limit) wrecks every receiving game's physics, so the relay passes on only states inside these bounds.
/// </summary>
/// <param name="WorldHalfSize">Largest distance, in metres, of a position from the world's centre along any axis.</param>
/// <param name="MaxSpeed">Largest speed, in metres per second, a velocity may have.</param>
public readonly record struct StateBounds(float WorldHalfSize, float MaxSpeed)
{
    /// <summary>
    /// The city's edge walls stand 560 m from its centre on every side, and its hills are a few tens of metres high:
    /// 600 m leaves room for a car thrown over a wall. The game's cars top out near 70 m/s.
    /// </summary>
    public static StateBounds City { get; } = new(600f, 150f);

    /// <summary>Whether a state of this kind may be shown to others; every comparison fails on NaN, so NaN never passes.</summary>
    public bool Admits(PacketTag tag, float x, float y, float z) => tag switch
    {
        PacketTag.PlayerMove => Within(x) && Within(y) && Within(z),
        // Squares of huge components overflow to infinity and fail the comparison too.
        PacketTag.PlayerVelocity => x * x + y * y + z * z <= MaxSpeed * MaxSpeed,
        PacketTag.PlayerRotation => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z),
        _ => false,
    };

    private bool Within(float value) => MathF.Abs(value) <= WorldHalfSize;
}
