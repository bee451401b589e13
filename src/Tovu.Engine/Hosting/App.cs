using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Navigation;
using Tovu.Engine.Net;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Hosting;

/// <summary>
/// One run of the app: the clock, the input, the scenes and every engine subsystem. The static
/// facades (Time, Input, SceneManager, ...) point at the current run; only one runs at a time.
/// </summary>
public sealed class App : IDisposable
{
    static App? _current;

    public static App? Current => _current;

    public static App RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No app is running: start a host first.");

    public App(IPlatform platform, AppOptions? options = null, ILogSink? log = null)
    {
        if (_current != null) throw new InvalidOperationException("Another app is still running; dispose it first.");
        Platform = platform;
        Options = options ?? new AppOptions();
        Log = new Log(log ?? new ConsoleLogSink());
        Random = Options.Seed is { } seed ? new System.Random(seed) : new System.Random();
        Clock = new GameClock { fixedDeltaTime = Options.FixedDeltaTime };
        Input = new InputState();
        _current = this;
        Removals = new RemovalQueue(Clock);
        Updates = new UpdateRegistry(this);
        Coroutines = new CoroutineRunner(this, Clock);
        Timers = new TimerRunner(this, Clock);
        Scenes = new SceneSystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Tweens = new Tweening.TweenRunner(this);
        Particles = new ParticleWorld(this);
        Rendering = new RenderRegistry(this);
        UI = new UI.UISystem(this);
        Pointer = new PointerEvents(this);
        Web = new WebRequestSystem(this);
    }

    public IPlatform Platform { get; }
    public AppOptions Options { get; }
    public Log Log { get; }
    public System.Random Random { get; internal set; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    public SceneSystem Scenes { get; }
    public RemovalQueue Removals { get; }
    public UpdateRegistry Updates { get; }
    public CoroutineRunner Coroutines { get; }
    public TimerRunner Timers { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public Tweening.TweenRunner Tweens { get; }
    public ParticleWorld Particles { get; }
    public RenderRegistry Rendering { get; }
    public UI.UISystem UI { get; }
    public PointerEvents Pointer { get; }
    public WebRequestSystem Web { get; }

    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public int SleepTimeout { get; set; } = Engine.Services.SleepTimeout.SystemSetting;

    /// <summary>
    /// One frame, in this order: input, clock, pending starts, UI and object pointer events,
    /// routines, delayed calls, web request completions and tweens, Update and LateUpdate, agents
    /// and particles, physics steps with their contacts, removals (the render lists let go of what
    /// was removed), scene switch, draw.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        var watch = AllocationWatch.Report;
        var mark = watch == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        Input.BeginFrame();
        Platform.PollInput(Input);
        Clock.Advance(realDeltaSeconds);
        AllocationWatch.Note(watch, "input", null, ref mark);

        Updates.RunStarts();
        AllocationWatch.Note(watch, "starts", null, ref mark);
        UI.ProcessInput();
        AllocationWatch.Note(watch, "ui input", null, ref mark);
        Pointer.Process();
        AllocationWatch.Note(watch, "pointer", null, ref mark);

        Coroutines.Step();
        AllocationWatch.Note(watch, "routines", null, ref mark);
        Timers.Step();
        Web.Step();
        Tweens.Step(Clock.deltaTime, Clock.unscaledDeltaTime);
        AllocationWatch.Note(watch, "timers, web, tweens", null, ref mark);

        Updates.RunUpdate();
        Updates.RunLateUpdate();
        mark = watch == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        Navigation.Step(Clock.deltaTime);
        AllocationWatch.Note(watch, "navigation", null, ref mark);
        Particles.Step(Clock.deltaTime);
        AllocationWatch.Note(watch, "particles", null, ref mark);

        RunPhysicsSteps();
        AllocationWatch.Note(watch, "physics", null, ref mark);

        Removals.ApplyDue();
        Updates.Compact();
        Rendering.Compact();
        AllocationWatch.Note(watch, "removals", null, ref mark);
        Scenes.ApplyPending();
        AllocationWatch.Note(watch, "scene switch", null, ref mark);

        Platform.Render(this);
    }

    /// <summary>
    /// The physics steps due by game time, at most <see cref="AppOptions.MaxFixedStepsPerFrame"/>.
    /// A late frame does not catch up on what it could not step: the whole steps beyond the cap
    /// are dropped (the physics clock falls behind the game clock by that much) and only the
    /// fraction of a step carries into the next frame. So however slow one frame was, the next one
    /// runs no more steps than its own time asks for, and a slow frame cannot make the next slower.
    /// </summary>
    void RunPhysicsSteps()
    {
        var steps = 0;
        while (Clock.fixedAccumulator >= Clock.fixedDeltaTime && steps < Options.MaxFixedStepsPerFrame)
        {
            Clock.fixedAccumulator -= Clock.fixedDeltaTime;
            steps++;
            Clock.inFixedStep = true;
            try
            {
                Updates.RunFixedUpdate();
                var watch = AllocationWatch.Report;
                var mark = watch == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                Physics.Step();
                AllocationWatch.Note(watch, "physics step", null, ref mark);
            }
            finally { Clock.inFixedStep = false; }
        }
        if (Clock.fixedAccumulator >= Clock.fixedDeltaTime) Clock.fixedAccumulator %= Clock.fixedDeltaTime;
    }

    /// <summary>Called by the scene system after the old scene's objects are gone.</summary>
    internal void OnSceneUnloaded()
    {
        Removals.DropDestroyed();
        Updates.Compact();
        Physics.Clear();
        Navigation.Clear();
        Particles.Clear();
        Tweens.Clear();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The app went to the background or came back.</summary>
    public void NotifyPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused), nameof(Behaviour.OnApplicationPause));

    /// <summary>The window gained or lost the keyboard focus.</summary>
    public void NotifyFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Broadcast(b => b.OnApplicationFocus(focused), nameof(Behaviour.OnApplicationFocus));
    }

    /// <summary>The app is ending; called once, before the process exits.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        Broadcast(b => b.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
    }

    bool _quitNotified;

    void Broadcast(Action<Behaviour> call, string what)
    {
        var roots = new List<GameObject>();
        Scenes.CollectRoots(roots);
        var targets = new List<Behaviour>();
        foreach (var r in roots) r.CollectInChildren(targets, includeInactive: false, wholeHierarchy: true);
        foreach (var b in targets)
        {
            if (b.destroyed || !b.enabledSelf) continue;
            try { call(b); }
            catch (Exception e) { LogException(e, b, what); }
        }
    }

    /// <summary>Logs a failure inside one component's callback; the frame carries on.</summary>
    public void LogException(Exception e, EngineObject? context, string where)
    {
        var who = context switch
        {
            Component c when c.gameObjectRef != null => $"\"{c.gameObjectRef.name}\" ({c.GetType().Name})",
            GameObject go => $"\"{go.name}\"",
            null => "(no object)",
            _ => context.ToString()
        };
        Log.Error($"Exception in {where} of {who}: {e}");
    }

    public void Dispose()
    {
        Web.Shutdown();
        if (_current == this) _current = null;
    }
}
