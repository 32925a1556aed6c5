namespace Quillora.Engine;

/// <summary>
/// One running game: scene graph, clock, loop and the systems it drives. One frame runs, in order:
/// input events → pending starts → fixed steps of 0.02 s from an accumulator (each: FixedUpdate, 2D then 3D physics,
/// trigger and contact callbacks, fixed-step routines) → pending starts → Update → routines and timed calls →
/// animators → LateUpdate → end-of-frame routines → deferred destroys → scene load → draw (by the host).
/// Frame time is clamped so a stall runs at most <see cref="MaxFixedStepsPerFrame"/> physics steps.
/// </summary>
public sealed class Runtime
{
    /// <summary>Longest frame the clock accepts; a longer stall is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    public const int MaxFixedStepsPerFrame = 5;

    [ThreadStatic] private static Runtime? current;

    private readonly List<Component> updaters = [];
    private readonly List<Component> fixedUpdaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private float accumulator;
    private bool listsDirty;

    public Runtime()
    {
        current = this;
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Timers = new TimerQueue(this);
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Physics3D = new PhysicsWorld3D();
        Animation = new AnimationSystem(this);
        Canvas = new Canvas();
        Camera = new Camera(Canvas);
    }

    /// <summary>The runtime of this thread (the one most recently created or entered).</summary>
    public static Runtime? Current => current;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Makes this runtime current on the calling thread until the scope is disposed, then restores the one before: a
    /// worker doing this run's work (pictures drawn ahead) finds the run's content and fonts, and a pooled thread is
    /// left as it was found.
    /// </summary>
    public CurrentScope Enter()
    {
        var before = current;
        current = this;
        return new CurrentScope(before);
    }

    public readonly struct CurrentScope : IDisposable
    {
        private readonly Runtime? before;

        internal CurrentScope(Runtime? before) => this.before = before;

        public void Dispose() => current = before;
    }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public TimerQueue Timers { get; }

    public InputSystem Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The 3D world, stepped with the 2D one.</summary>
    public PhysicsWorld3D Physics3D { get; }

    public AnimationSystem Animation { get; }

    /// <summary>The run's work done ahead on a worker, in the order it was asked for.</summary>
    public WorkLane Background { get; } = new();

    /// <summary>
    /// Queues <paramref name="work"/> on <see cref="Background"/> with this run current on the worker. Work done ahead
    /// is only a head start (whoever needs its result makes what is missing), so a failure is logged as
    /// "<paramref name="what"/> failed: …" and the task then gives null; it never faults.
    /// </summary>
    public Task<T?> RunAhead<T>(string what, Func<T?> work) where T : class => Background.Run(() =>
    {
        using var scope = Enter();
        try
        {
            return work();
        }
        catch (Exception e)
        {
            Log.Warning(what + " failed: " + e.Message);
            return null;
        }
    });

    /// <inheritdoc cref="RunAhead{T}(string, Func{T})"/>
    public Task RunAhead(string what, Action work) => RunAhead<object>(what, () =>
    {
        work();
        return null;
    });

    /// <summary>The design canvas and its fit to the window.</summary>
    public Canvas Canvas { get; }

    /// <summary>The orthographic world camera.</summary>
    public Camera Camera { get; }

    /// <summary>
    /// The run's global generator: single picks and ranges, and the seed of every activity's own generator.
    /// Seeded from the clock; <see cref="Reseed"/> (the command line's <c>--seed</c>) makes a run repeatable.
    /// </summary>
    public SeededRandom Random { get; private set; } = new(Environment.TickCount);

    public void Reseed(int seed) => Random = new SeededRandom(seed);

    /// <summary>Services a host or the app registers (audio device, preferences, resources...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Counts exceptions caught from components since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised after the frame's destroys and scene load, before drawing.</summary>
    public event Action? FrameEnded;

    /// <summary>Asks the host to end the run.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds.</summary>
    public void Step(float frameTime)
    {
        current = this;
        var clock = Time;
        clock.unscaledDeltaTime = frameTime;
        var dt = Math.Clamp(frameTime, 0f, MaxFrameTime);
        clock.frameCount++;

        Input.ProcessEvents();
        Services.Get<IAudioDevice>()?.Update();
        RunPendingStarts();

        accumulator += dt;
        var frameStart = clock.time;
        var frameEnd = frameStart + dt;
        var steps = 0;
        while (accumulator >= GameTime.FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= GameTime.FixedStep;
            steps++;
            // The fixed clock runs on its own grid of whole steps: what is left in the accumulator lies past it.
            clock.time = frameEnd - MathF.Max(0, accumulator);
            clock.deltaTime = GameTime.FixedStep;
            clock.inFixedTimeStep = true;
            Tick(fixedUpdaters, Component.TickFlags.FixedUpdate);
            Physics.Step(GameTime.FixedStep);
            Physics3D.Step(GameTime.FixedStep);
            Coroutines.Tick(2);
            clock.inFixedTimeStep = false;
            RunPendingStarts();
        }
        if (steps == MaxFixedStepsPerFrame && accumulator > GameTime.FixedStep) accumulator = 0;

        clock.time = frameEnd;
        clock.deltaTime = dt;
        Input.Dispatch();
        RunPendingStarts();
        Tick(updaters, Component.TickFlags.Update);
        Coroutines.Tick(0);
        Timers.Tick();
        Animation.Tick(dt);
        Tick(lateUpdaters, Component.TickFlags.LateUpdate);
        Coroutines.Tick(1);
        ApplyDestroys();
        Scenes.FrameDone();
        Scenes.ApplyPendingLoad();
        CompactLists();
        FrameEnded?.Invoke();
    }

    private void Tick(List<Component> list, Component.TickFlags which)
    {
        // Components added during the loop join the list at the next compaction, so indexing stays valid.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case Component.TickFlags.Update: c.Update(); break;
                    case Component.TickFlags.FixedUpdate: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(c, which.ToString(), e);
            }
        }
    }

    internal void ReportException(Component c, string step, Exception e)
    {
        ExceptionCount++;
        // A scene whose objects fail as it is set up is given up (one line, and back home) rather than left half-made.
        if (step is "Awake" or "OnEnable" or "Start"
            && Scenes.FailedSettingUp(c.gameObject, $"{c.gameObject.name}.{c.GetType().Name}.{step} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"))
            return;
        Log.Error($"Exception in {c.gameObject.name}.{c.GetType().Name}.{step}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal void Safe(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, step, e); }
    }

    internal void AwakeComponent(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Safe(c, "Awake", static x => x.Awake());
    }

    internal void EnableComponent(Component c)
    {
        if (c.destroyed || !c.enabled || c.enabledCalled || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken) AwakeComponent(c);
        c.enabledCalled = true;
        Safe(c, "OnEnable", static x => x.OnEnable());
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            pendingStart.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Safe(c, "OnDisable", static x => x.OnDisable());
    }

    internal void ForgetComponent(Component c)
    {
        listsDirty = true;
        Input.Forget(c);
        Animation.Forget(c);
        Physics.Forget(c);
    }

    /// <summary>Starts every component that is waiting for its first frame, including ones created by those starts.</summary>
    private void RunPendingStarts()
    {
        var guard = 0;
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                c.queuedForStart = false;
                if (c.started || c.destroyed) continue;
                if (!c.enabled || !c.gameObject.activeInHierarchy) continue; // starts when enabled again
                c.started = true;
                Safe(c, "Start", static x => x.Start());
                if ((c.ticks & Component.TickFlags.Update) != 0) updaters.Add(c);
                if ((c.ticks & Component.TickFlags.FixedUpdate) != 0) fixedUpdaters.Add(c);
                if ((c.ticks & Component.TickFlags.LateUpdate) != 0) lateUpdaters.Add(c);
            }
        }
    }

    internal void RequestDestroy(GameObject o) => destroyQueue.Add(o);

    internal void RequestDestroy(Component c) => componentDestroyQueue.Add(c);

    private void ApplyDestroys()
    {
        for (var guard = 0; (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard < 16; guard++)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) c.gameObject.DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var os = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in os) o.DestroyNow();
            }
        }
    }

    private void CompactLists()
    {
        if (!listsDirty) return;
        listsDirty = false;
        updaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Number of live components ticked per frame (for benchmarks).</summary>
    public int TickedCount => updaters.Count + fixedUpdaters.Count + lateUpdaters.Count;
}
