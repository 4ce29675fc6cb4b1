using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes.OnScreen;

/// <summary>
/// An on-screen control that feeds virtual axes while it is switched on, sampled in the facility's per-frame update
/// so its values count in the same frame as the keyboard's.
/// </summary>
public abstract class OnScreenAxisControl : Behaviour
{
    AxisFeed? horizontalFeed, verticalFeed;

    /// <summary>Which axes this control feeds.</summary>
    protected abstract bool feedsHorizontal { get; }
    protected abstract bool feedsVertical { get; }

    /// <summary>Writes this frame's values; called by the facility just before the axes take their values.</summary>
    protected abstract void Sample(float deltaTime);

    /// <summary>Forgets what the player was doing: the control was hidden or switched off.</summary>
    protected abstract void Release();

    protected float horizontal
    {
        get => horizontalFeed?.value ?? 0f;
        set { if (horizontalFeed != null) horizontalFeed.value = value; }
    }

    protected float vertical
    {
        get => verticalFeed?.value ?? 0f;
        set { if (verticalFeed != null) verticalFeed.value = value; }
    }

    protected override void OnCreate()
    {
        if (feedsHorizontal) horizontalFeed = new AxisFeed(host, VirtualAxisNames.Horizontal);
        if (feedsVertical) verticalFeed = new AxisFeed(host, VirtualAxisNames.Vertical);
    }

    protected override void OnEnable()
    {
        horizontalFeed?.Track();
        verticalFeed?.Track();
        (horizontalFeed ?? verticalFeed)?.Listen(() => Sample(host.time.realDeltaTime));
    }

    protected override void OnFrame()
    {
        horizontalFeed?.Refresh();
        verticalFeed?.Refresh();
    }

    protected override void OnDisable()
    {
        Release();
        horizontal = vertical = 0f;
        horizontalFeed?.Untrack();
        verticalFeed?.Untrack();
        (horizontalFeed ?? verticalFeed)?.StopListening();
    }
}
