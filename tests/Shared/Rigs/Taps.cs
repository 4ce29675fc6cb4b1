using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Testing.Rigs;

/// <summary>Presses on-screen controls the way a player does: a touch at the control's centre.</summary>
public static class Taps
{
    /// <summary>The screen centre of a UI element, as laid out now.</summary>
    public static Vector2 CentreOf(SceneObject element)
    {
        element.host.ui.Layout();
        Span<Vector2> corners = stackalloc Vector2[4];
        element.GetComponent<UiBox>()!.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>Presses and releases at the element's centre over the next two frames.</summary>
    public static void Tap(GameHost host, SceneObject element, float frameSeconds = 1f / 60f)
    {
        var at = CentreOf(element);
        ((HeadlessBackend)host.backend).Play(new InputScript().PointerDown(1, at).PointerUp(2));
        host.Step(frameSeconds);
        host.Step(frameSeconds);
    }

    /// <summary>Steps frames until the given seconds of real time have passed.</summary>
    public static void Run(GameHost host, float seconds, float frameSeconds = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += frameSeconds) host.Step(frameSeconds);
    }
}
