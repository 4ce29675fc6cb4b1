using System.Diagnostics;

namespace CityDrive.Engine;

/// <summary>
/// Owns the loop and the engine services of one running game. Several hosts may run side by side (tests do), so
/// nothing here is static. Frame order: input, pending starts, physics steps, frame steps, routines, drawing,
/// end-of-frame destruction, scene loading.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    readonly List<IFixedStepSystem> fixedSystems = new();
    float physicsAccumulator;

    // Real seconds the last frame spent loading and activating scenes, which a real-time run does not hand on as
    // game time: a new city would otherwise start by catching up the load's physics steps in one long frame.
    double loadSeconds;
    bool quitting, disposed;

    public GameHost(IPlatformBackend? backend = null, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        this.backend = backend ?? new HeadlessBackend();
        log = new Log(options.logFile, options.logToConsole, options.logLevel);
        random = new GameRandom(options.randomSeed);
        time.fixedDeltaTime = options.fixedDeltaTime;
        scenes = new SceneManager(this);
        routines = new RoutineRunner(this);
        this.backend.Attach(this);
    }

    public IPlatformBackend backend { get; }
    public GameTime time { get; } = new();
    public Input input { get; } = new();
    public Screen screen { get; } = new();
    public Log log { get; }
    public GameRandom random { get; }
    public SceneManager scenes { get; }
    public ServiceRegistry services { get; } = new();

    /// <summary>True once Quit was called or the backend asked to close.</summary>
    public bool isQuitting => quitting;

    internal readonly ObjectRegistry registry = new();
    internal readonly StepLists steps = new();
    internal readonly DestructionQueue destruction = new();
    internal readonly RoutineRunner routines;
    internal bool inFrame;

    /// <summary>
    /// Raised every frame right after the input update, before any step: services that hold per-frame values
    /// (the virtual axes) take them here. Main thread.
    /// </summary>
    public event Action? frameStarted;

    /// <summary>Adds a system stepped in every physics step after the behaviours' physics steps.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    /// <summary>Runs one whole frame that lasted the given real seconds.</summary>
    public void Step(float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        inFrame = true;
        try
        {
            time.BeginFrame(frameSeconds);
            input.Update(backend);
            // The pointer reaches the UI before the frame-start services sample their sources, so an on-screen
            // control pressed this frame counts this frame.
            UpdateUi();
            RaiseFrameStarted();
            steps.RunStarts();
            RunPhysicsSteps();
            steps.RunFrame();
            routines.Advance();
            RenderFrame();
            destruction.Flush();
        }
        finally { inFrame = false; }
        long loadStart = Stopwatch.GetTimestamp();
        scenes.Advance();
        loadSeconds = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;
        if (backend.quitRequested) Quit();
    }

    /// <summary>Asks the host to stop after this frame; every running behaviour's quit step runs once.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        foreach (SceneObject o in registry.objects.ToArray())
        {
            if (o.isDestroyed) continue;
            foreach (Component c in o.componentsUnchecked.ToArray())
                if (c is Behaviour { created: true } b) Guard.Run(b, "OnQuit", b.OnQuit);
        }
    }

    void RunPhysicsSteps()
    {
        float dt = time.fixedDeltaTime;
        physicsAccumulator += time.deltaTime;
        // The small tolerance keeps a frame of exactly one step from being rounded down to none.
        while (physicsAccumulator >= dt - 1e-6f)
        {
            physicsAccumulator -= dt;
            time.inPhysicsStep = true;
            try
            {
                steps.RunPhysics();
                foreach (IFixedStepSystem s in fixedSystems) StepGuarded(s, dt);
            }
            finally { time.inPhysicsStep = false; }
            time.fixedTime += dt;
        }
    }

    void UpdateUi()
    {
        try { uiSystem?.Update(); }
        catch (Exception e) { log.Exception(e, "The UI"); }
    }

    /// <summary>A fixed-step system that throws is logged and the step goes on, as for a behaviour.</summary>
    void StepGuarded(IFixedStepSystem system, float dt)
    {
        try { system.Step(dt); }
        catch (Exception e) { log.Exception(e, $"The fixed step of {system.GetType().Name}"); }
    }

    void RaiseFrameStarted()
    {
        try { frameStarted?.Invoke(); }
        catch (Exception e) { log.Exception(e, "A frame-start service"); }
    }

    void RenderFrame()
    {
        try { backend.Render(this); }
        catch (Exception e) { log.Exception(e, "Drawing the frame"); }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in registry.WithTag(tag))
            if (IsFindable(o)) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag) => registry.WithTag(tag).Where(IsFindable).ToArray();

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in registry.objects)
            if (o.name == name && IsFindable(o)) return o;
        return null;
    }

    /// <summary>The first component of the type on an active object (in creation order), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        if (registry.Candidates(typeof(T)) is not { } lists)
        {
            foreach (SceneObject o in registry.objects)
                if (IsFindable(o) && o.GetComponent<T>() is { } c) return c;
            return null;
        }
        SceneObject? first = null;
        foreach (List<Component> list in lists)
            foreach (Component c in list)
            {
                SceneObject? o = c.ownerOrNull;
                if (o == null || c.isDestroyed || (first != null && o.serial >= first.serial)) continue;
                if (IsFindable(o)) first = o;
            }
        return first?.GetComponent<T>();
    }

    /// <summary>Every component of the type on active objects, object by object in creation order.</summary>
    public T[] FindComponents<T>() where T : class
    {
        var found = new List<T>();
        if (registry.Candidates(typeof(T)) is not { } lists)
        {
            foreach (SceneObject o in registry.objects)
                if (IsFindable(o)) found.AddRange(o.GetComponents<T>());
            return found.ToArray();
        }
        var holders = new List<SceneObject>();
        foreach (List<Component> list in lists)
            foreach (Component c in list)
                if (c.ownerOrNull is { } o && !c.isDestroyed && IsFindable(o)) holders.Add(o);
        holders.Sort((a, b) => a.serial.CompareTo(b.serial));
        SceneObject? previous = null;
        foreach (SceneObject o in holders)
        {
            if (o == previous) continue;
            previous = o;
            found.AddRange(o.GetComponents<T>());
        }
        return found.ToArray();
    }

    static bool IsFindable(SceneObject o) => !o.isDestroyed && o.activeInHierarchy && o.scene.isLive;

    public void Dispose()
    {
        if (disposed) return;
        Quit();
        disposed = true;
        backend.Dispose();
        physicsWorld?.Dispose();
        log.Dispose();
    }
}
