using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Soak;

/// <summary>
/// What the player does besides the bot's driving: presses Play in the garage, takes the offered mission every few
/// minutes (the bot drives to its light and stands in it, then to the destination) and goes to the garage and back
/// between missions.
/// </summary>
sealed class SoakPlayer
{
    const float MissionEvery = 90f, GarageEvery = 300f, LegLimit = 300f, StandLimit = 15f;

    readonly GameHost host;
    readonly BotDriver bot;
    readonly SoakReport report;
    Stage stage = Stage.Roam;
    PickUpMission? mission;
    float stageSince, lastMission, lastGarage, missionSince, standingSince;

    enum Stage { Roam, ToStart, ToEnd }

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
        if (car == null) return;
        switch (stage)
        {
            case Stage.Roam:
                if (now - lastGarage > GarageEvery) { GarageRoundTrip(); return; }
                if (now - lastMission > MissionEvery && Offered(car.transform.position) is { } offered) Begin(offered);
                break;
            case Stage.ToStart:
                // The bot stands in the light once there; the mission starts after 2 s of it.
                if (mission!.isActive) { missionsStarted++; Go(Stage.ToEnd, mission.objektiMisije[^1].transform.position); missionSince = now; }
                else Watch();
                break;
            case Stage.ToEnd:
                if (missionSince > 0f && now - missionSince > 12f) { missionSince = 0f; moment?.Invoke("mission"); }
                if (!mission!.isActive) { missionsCompleted++; report.Note($"mission {mission.name} delivered in {mission.secondsToCompletion:0} s"); End(); }
                else Watch();
                break;
        }
    }

    /// <summary>A leg that takes too long, a stand at the goal that starts nothing, or a mission gone: abandoned.</summary>
    void Watch()
    {
        if (!SceneObject.IsAlive(mission?.sceneObject) || now - stageSince > LegLimit) Abandon();
        else if (bot.atGoal && (standingSince += host.time.deltaTime) > StandLimit) Abandon();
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

    void Go(Stage next, Vector3 point)
    {
        stage = next;
        stageSince = now;
        standingSince = 0f;
        bot.DriveTo(point);
    }

    void Abandon()
    {
        missionsAbandoned++;
        report.Note($"mission {mission?.name} abandoned on the way to its {(stage == Stage.ToStart ? "start" : "destination")}");
        End();
    }

    void End()
    {
        stage = Stage.Roam;
        mission = null;
        lastMission = now;
        bot.Roam();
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
        control.GetComponent<UiBox>()!.GetScreenCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) / 2;
        headless.Play(new InputScript().PointerDown(1, centre).PointerUp(2));
        host.RunFrames(3, 1f / 60f);
    }
}
