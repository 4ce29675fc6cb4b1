using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// Keeps a fixed prop's renderers static (merged with the scenery, free to draw) while its body is kinematic, and
/// hands them to per-frame drawing the moment the body is freed, since a static renderer that moves would make the
/// renderer merge the whole scenery again every frame. Checks once per physics step, then stops for good.
/// </summary>
public sealed class StaticUntilLoose : Behaviour
{
    RigidBody? body;

    protected override void OnStart()
    {
        body = GetComponentInChildren<RigidBody>();
        SetStatic(body is { isKinematic: true });
    }

    protected override void OnPhysicsStep()
    {
        if (body is { isKinematic: true }) return;
        SetStatic(false);
        enabled = false;
    }

    void SetStatic(bool on)
    {
        foreach (var r in GetComponentsInChildren<Renderer>()) r.isStatic = on;
    }
}
