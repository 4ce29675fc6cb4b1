using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Soak;

/// <summary>
/// What the player does besides the bot's driving: presses Play in the garage, takes the offered mission every few
/// minutes and goes to the garage and back between missions. For the last metres to a mission's light the soak
/// drives the car itself (the lights stand by the kerb, off the bot's lanes) and stops it there.
/// </summary>
sealed class SoakPlayer
{
    const float MissionEvery = 90f, GarageEvery = 300f, ApproachFrom = 30f, LegLimit = 300f;

    readonly GameHost host;
    readonly BotDriver bot;
    readonly SoakReport report;
    readonly IAxisSource throttle, steering;
    Stage stage = Stage.Roam;
    PickUpMission? mission;
    float stageSince, lastMission, lastGarage, missionSince;

    enum Stage { Roam, ToStart, AtStart, ToEnd, AtEnd, Garage }

    public int missionsStarted { get; private set; }
    public int missionsCompleted { get; private set; }
    public int missionsAbandoned { get; private set; }
    public int garageTrips { get; private set; }
    public float longestLoadSeconds { get; private set; }

    /// <summary>Called at the moments worth a photograph: "loading", "city", "mission" (a running mission, on its way).</summary>
    public Action<string>? moment;

    public SoakPlayer(GameHost host, BotDriver bot, SoakReport report)
    {
        this.host = host;
        this.bot = bot;
        this.report = report;
        var axes = host.services.Get<IVirtualAxes>();
        throttle = axes.CreateSource(VirtualAxisNames.Vertical);
        steering = axes.CreateSource(VirtualAxisNames.Horizontal);
        axes.Track(throttle);
        axes.Track(steering);
    }

    float now => host.time.time;

    /// <summary>From the garage into the city, as a first start goes: Play, the loading screen, the city.</summary>
    public void FirstStart()
    {
        host.RunFrames(5, 1f / 60f);
        PlayFromTheGarage();
        lastGarage = lastMission = now;
    }

    public void Frame()
    {
        if (host.scenes.activeScene.buildIndex != 2) return;
        SceneObject? car = host.FindComponent<ChangeCar>() is { } chooser && chooser.selectedCar < chooser.cars.Count ? chooser.cars[chooser.selectedCar] : null;
        if (car?.GetComponent<RigidBody>() is not { } body) return;
        switch (stage)
        {
            case Stage.Roam:
                if (now - lastGarage > GarageEvery) { GarageRoundTrip(); return; }
                if (now - lastMission > MissionEvery && Offered(car.transform.position) is { } offered) Begin(offered);
                break;
            case Stage.ToStart or Stage.ToEnd:
                Drive(car, body);
                if (stage == Stage.ToEnd && missionSince > 0f && now - missionSince > 12f) { missionSince = 0f; moment?.Invoke("mission"); }
                break;
            case Stage.AtStart:
                Stop(body);
                if (mission!.isActive) { missionsStarted++; Go(Stage.ToEnd, mission.objektiMisije[^1].transform.position); missionSince = now; }
                else if (now - stageSince > 15f) Abandon();
                break;
            case Stage.AtEnd:
                Stop(body);
                if (!mission!.isActive) { missionsCompleted++; report.Note($"mission {mission.name} delivered in {mission.secondsToCompletion:0} s"); End(); }
                else if (now - stageSince > 15f) Abandon();
                break;
        }
    }

    /// <summary>The offered mission whose start is nearest the car.</summary>
    PickUpMission? Offered(Vector3 at)
    {
        return host.FindComponent<MissionManager>()?.missions
            .Where(m => m is { isDestroyed: false, isActive: false } && m.sceneObject.activeInHierarchy && m.objektiMisije.Count > 1)
            .MinBy(m => Vector3.Distance(m.objektiMisije[0].transform.position, at));
    }

    void Begin(PickUpMission offered)
    {
        mission = offered;
        Go(Stage.ToStart, offered.objektiMisije[0].transform.position);
    }

    Vector3 goal;

    void Go(Stage next, Vector3 point)
    {
        stage = next;
        stageSince = now;
        goal = point;
        bot.paused = false;
        bot.destination = point;
    }

    /// <summary>The bot drives to the light's street; the soak takes over for the last metres and stops in it.</summary>
    void Drive(SceneObject car, RigidBody body)
    {
        if (now - stageSince > LegLimit) { Abandon(); return; }
        if (!SceneObject.IsAlive(mission?.sceneObject)) { Abandon(); return; }
        Vector3 at = car.transform.position;
        float distance = Vector2.Distance(new(at.X, at.Z), new(goal.X, goal.Z));
        if (distance > ApproachFrom) { if (bot.paused) bot.paused = false; return; }
        bot.paused = true;
        if (distance < 1.5f)
        {
            stage = stage == Stage.ToStart ? Stage.AtStart : Stage.AtEnd;
            stageSince = now;
            return;
        }
        Vector3 local = Vector3.Transform(goal - at, Quaternion.Inverse(car.transform.rotation));
        float angle = MathF.Atan2(local.X, local.Z);
        steering.value = Math.Clamp(angle * 2f, -1f, 1f);
        float speed = body.velocity.Length(), want = Math.Clamp(distance * 0.4f, 2f, 8f);
        throttle.value = speed < want ? (MathF.Abs(angle) > 1.2f ? 0.35f : 0.6f) : speed > want + 2f ? -0.6f : 0f;
    }

    /// <summary>Brakes to a stand, then lets go: held on, the pedal would start reversing out of the light.</summary>
    void Stop(RigidBody body)
    {
        steering.value = 0f;
        throttle.value = body.velocity.Length() > 0.4f ? -0.6f : 0f;
    }

    void Abandon()
    {
        missionsAbandoned++;
        report.Note($"mission {mission?.name} abandoned at stage {stage}");
        End();
    }

    void End()
    {
        stage = Stage.Roam;
        mission = null;
        lastMission = now;
        steering.value = throttle.value = 0f;
        bot.destination = null;
        bot.paused = false;
    }

    /// <summary>The HUD's Garage button, a look at the garage, then Play: the loading screen and the city again.</summary>
    void GarageRoundTrip()
    {
        lastGarage = now;
        Press(host.Find("Garage")!);
        for (int i = 0; i < 120 && host.scenes.activeScene.buildIndex != 0; i++) host.Step(1f / 60f);
        host.RunFrames(120, 1f / 60f);
        PlayFromTheGarage();
        garageTrips++;
    }

    void PlayFromTheGarage()
    {
        Press(host.Find("Play")!);
        moment?.Invoke("loading");
        float started = host.time.unscaledTime;
        int frames = 0;
        while (host.scenes.activeScene.buildIndex != 2 && frames++ < 3600) host.Step(1f / 60f);
        longestLoadSeconds = MathF.Max(longestLoadSeconds, host.time.unscaledTime - started);
        if (host.scenes.activeScene.buildIndex != 2) throw new InvalidOperationException("Play never reached the city.");
        host.RunFrames(30, 1f / 60f);
        moment?.Invoke("city");
    }

    /// <summary>A press and release at the control's centre, as a player's click (in a window, where the mouse is the player's, its click event).</summary>
    public void Press(SceneObject control)
    {
        if (host.backend is not HeadlessBackend headless)
        {
            control.GetComponent<Button>()!.onClick.Invoke();
            host.RunFrames(3, 1f / 60f);
            return;
        }
        host.ui.Layout();
        Span<Vector2> corners = stackalloc Vector2[4];
        control.GetComponent<UiBox>()!.GetWorldCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) / 2;
        headless.Play(new InputScript().PointerDown(1, centre).PointerUp(2));
        host.RunFrames(3, 1f / 60f);
    }
}
