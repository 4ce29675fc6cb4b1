using System.Numerics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The one place that writes the driving HUD's shared parts, so the game's own car, the vehicle-package adapter and
/// the rev gauge show speed, reverse, fuel and revs alike. Each takes the part it writes and does nothing without it.
/// </summary>
public static class HudWriter
{
    /// <summary>The speed read-out shows this many times the car's speed value.</summary>
    public const float ReadOutScale = 1.5f;

    /// <summary>The refuel button shows below this much fuel, in percent.</summary>
    public const float LowFuel = 10f;

    /// <summary>The component <typeparamref name="T"/> on the active object with <paramref name="tag"/>, or null.</summary>
    public static T? Find<T>(GameHost host, string tag) where T : class => host.FindWithTag(tag)?.GetComponent<T>();

    /// <summary>The read-out: 1.5 × the speed value, truncated towards zero, a plain integer without unit.</summary>
    public static void WriteSpeed(Text? readOut, float speedValue)
    {
        if (readOut is { isDestroyed: false }) readOut.text = ((int)(speedValue * ReadOutScale)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Backwards faster than this (m/s) counts as reversing, so a car rocking at a standstill shows no mark.</summary>
    public const float ReverseSpeed = 0.5f;

    /// <summary>Whether a car moving at <paramref name="velocity"/> and facing <paramref name="forward"/> drives backwards.</summary>
    public static bool IsReversing(Vector3 velocity, Vector3 forward) => Vector3.Dot(velocity, forward) < -ReverseSpeed;

    /// <summary>The reverse mark: "R" while reversing, else nothing (the text stays switched on, so cars find it).</summary>
    public static void WriteReverse(Text? mark, bool reversing)
    {
        if (mark is { isDestroyed: false }) mark.text = reversing ? "R" : "";
    }

    /// <summary>The fuel read-out (whole percent and "%") and the refuel button, shown below <see cref="LowFuel"/>.</summary>
    public static void WriteFuel(Text? readOut, SceneObject? refuelButton, float fuel)
    {
        if (readOut is { isDestroyed: false }) readOut.text = ((int)fuel).ToString(CultureInfo.InvariantCulture) + "%";
        SceneObject.SetActiveIfAlive(refuelButton, fuel < LowFuel);
    }

    /// <summary>The rev bar's fill; the image keeps it within 0..1.</summary>
    public static void WriteRevs(Image? bar, float fill)
    {
        if (bar is { isDestroyed: false }) bar.fillAmount = Scalar.Clamp01(fill);
    }
}
