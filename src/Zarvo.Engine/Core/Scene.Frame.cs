namespace Zarvo.Engine;

public sealed partial class Scene
{
    private readonly List<IFrameEvaluated> _evaluated = [];
    private double _fixedAccumulator;

    /// <summary>Fills the input at the start of every frame; null means no input device.</summary>
    public IInputBackend? InputBackend { get; set; }

    /// <summary>Stepped once per fixed step, after FixedUpdate.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Draws the frame; null when running headless.</summary>
    public ISceneRenderer? Renderer { get; set; }

    private readonly List<IScreenSpaceDrawer> _screenSpaceDrawers = [];

    /// <summary>Screen-space drawers (UI canvases) in registration order.</summary>
    public IReadOnlyList<IScreenSpaceDrawer> ScreenSpaceDrawers => _screenSpaceDrawers;

    public void AddScreenSpaceDrawer(IScreenSpaceDrawer drawer)
    {
        if (!_screenSpaceDrawers.Contains(drawer)) _screenSpaceDrawers.Add(drawer);
    }

    public void RemoveScreenSpaceDrawer(IScreenSpaceDrawer drawer) => _screenSpaceDrawers.Remove(drawer);

    internal void AddEvaluated(IFrameEvaluated e) => _evaluated.Add(e);

    internal void RemoveEvaluated(IFrameEvaluated e) => _evaluated.Remove(e);

    private void ReserveEvaluated(int more)
    {
        _evaluated.EnsureCapacity(_evaluated.Count + more);
        _evaluatingNow.EnsureCapacity(_evaluated.Capacity);
    }

    /// <summary>
    /// Takes over the frame loop while set: <see cref="Tick"/> hands it the real frame time and it runs the frames
    /// itself (a replay runs the frames it recorded, one or several per tick). Null: a tick is one frame.
    /// </summary>
    public IFramePlayback? Playback { get; set; }

    /// <summary>Physics time carried into the current frame, as it stood before the frame began.</summary>
    public double FixedAccumulatorAtFrameStart { get; private set; }

    /// <summary>Sets the physics time carried into the next frame; with <see cref="Time.Restore"/>, for a replay.</summary>
    public void RestoreFixedAccumulator(double seconds) => _fixedAccumulator = double.IsFinite(seconds) && seconds >= 0 ? seconds : 0;

    /// <summary>What a host calls once per frame of its own: one frame, or what <see cref="Playback"/> makes of it.</summary>
    public void Tick(float rawDeltaTime)
    {
        if (Playback is { } playback) playback.Tick(this, rawDeltaTime);
        else Frame(rawDeltaTime);
    }

    /// <summary>
    /// Runs one frame that lasted <paramref name="rawDeltaTime"/> real seconds, in this order: input, Start,
    /// fixed steps (FixedUpdate, physics step, its call-backs) while the scaled time holds a step, Update,
    /// routines, LateUpdate, animators and particles, OnWillRenderObject and drawing, the frame's audio, end-of-frame destruction.
    /// </summary>
    public void Frame(float rawDeltaTime)
    {
        Active = this;
        FixedAccumulatorAtFrameStart = _fixedAccumulator;
        Time.BeginFrame(rawDeltaTime);
        Input.BeginFrame(InputBackend);
        RunStarts();
        RunFixedSteps();
        Run(_update, CallbackMask.Update);
        ResumeRoutines();
        Run(_lateUpdate, CallbackMask.LateUpdate);
        Evaluate();
        Run(_willRender, CallbackMask.OnWillRenderObject);
        Renderer?.Render(this);
        // Last, so every sound started in this frame is heard from the start of its block.
        AudioMixer.Current?.RenderFrame(Time.UnscaledDeltaTime, Time.TimeScale);
        DestroyQueued();
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Starts may enable more behaviours; those start in the next frame.
        _startingNow.AddRange(_toStart);
        _toStart.Clear();
        foreach (var b in _startingNow)
        {
            b.Listed &= ~CallbackMask.Start;
            if (b.IsStarted || b.IsDestroyed) continue;
            if (!b.IsEnabledInScene)
            {
                // Disabled before its first frame: it starts when it is enabled again.
                continue;
            }
            b.IsStarted = true;
            Invoke(b, CallbackMask.Start);
        }
        _startingNow.Clear();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        // A tiny tolerance so that frames that add up to a step in decimal do not miss it in binary.
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            Time.BeginFixedStep();
            try
            {
                Run(_fixedUpdate, CallbackMask.FixedUpdate);
                Physics?.Step(step);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private void Run(CallbackList list, CallbackMask which)
    {
        var n = list.BeginPass();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                // Not started yet means enabled during this frame: its first call comes next frame.
                if (b is null || !b.IsStarted) continue;
                Invoke(b, which);
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private readonly List<IFrameEvaluated> _evaluatingNow = [];

    // Over a copy: an animator's clip may deactivate other animated objects mid-pass.
    private void Evaluate()
    {
        _evaluatingNow.AddRange(_evaluated);
        foreach (var e in _evaluatingNow)
        {
            if (e is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                e.Evaluate();
            }
            catch (Exception ex)
            {
                Log.Error($"{e.GetType().Name}.Evaluate threw: {ex}");
            }
        }
        _evaluatingNow.Clear();
    }

    private void DestroyQueued()
    {
        // Destroying may queue more (OnDestroy of a parent destroying something else): loop until empty.
        while (_toDestroy.Count > 0)
        {
            _destroyingNow.AddRange(_toDestroy);
            _toDestroy.Clear();
            foreach (var obj in _destroyingNow) obj.DestroyNow();
            _destroyingNow.Clear();
        }
    }

    /// <summary>The host reports that the window gained or lost the input focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        Application.SetFocus(hasFocus);
        NotifyApplicationListeners(CallbackMask.OnApplicationFocus, hasFocus);
    }

    /// <summary>The host reports that the application was paused (minimised) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        Application.SetPaused(paused);
        NotifyApplicationListeners(CallbackMask.OnApplicationPause, paused);
    }

    private void NotifyApplicationListeners(CallbackMask which, bool value)
    {
        var n = _appEvents.BeginPass();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var b = _appEvents[i];
                if (b is null || (b.Callbacks & which) == 0) continue;
                try
                {
                    if (which == CallbackMask.OnApplicationFocus) b.CallFocus(value);
                    else b.CallPause(value);
                }
                catch (Exception ex)
                {
                    Log.Error($"{b.GetType().Name}.{which} threw: {ex}");
                }
            }
        }
        finally
        {
            _appEvents.EndPass();
        }
    }

    /// <summary>
    /// The host is about to quit. A window that still has the focus loses it first, as a phone's app does before
    /// it is ended, so whatever listens for the focus loss (sessions, reports) hears it on every way out.
    /// </summary>
    public void NotifyQuit()
    {
        if (Application.IsFocused) NotifyFocus(false);
        var n = _appEvents.BeginPass();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var b = _appEvents[i];
                if (b is not null) Invoke(b, CallbackMask.OnApplicationQuit);
            }
        }
        finally
        {
            _appEvents.EndPass();
        }
    }
}
