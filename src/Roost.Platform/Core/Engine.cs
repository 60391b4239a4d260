using System.Diagnostics;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Platform;

/// <summary>The backends an engine runs on: a window, or nothing at all for tests.</summary>
public sealed class EngineBackends
{
    public IRenderBackend Render { get; init; } = new NullRenderBackend();
    public IInputBackend Input { get; init; } = new ScriptedInput();
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();
    /// <summary>
    /// Opens a link in the desktop's browser: the task ends when the link was handed over and faults (or the
    /// call throws) when nothing could take it. Null does nothing but log.
    /// </summary>
    public Func<string, Task>? OpenUrl { get; init; }
}

/// <summary>
/// One running game: the frame loop with its clock, scenes, lifecycle, routines, input, drawing and sound.
/// Each frame: input, main-thread queue, fade, pointer events, delayed destroys, routines, Start and Update,
/// tweens, drawing, end-of-frame routines, destroys, then a pending scene load.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;
    private readonly List<(EngineObject obj, double at)> _delayed = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly Stopwatch _updateWatch = new();
    private readonly Stopwatch _drawWatch = new();

    public Engine(EngineBackends? backends = null)
    {
        Backends = backends ?? new EngineBackends();
        Time = new EngineTime();
        Lifecycle = new Lifecycle();
        RoutineRunner = new RoutineRunner(this);
        Input = new InputState(Backends.Input);
        DrawList = new DrawList();
        Scenes = new SceneDirector(this);
        Pointer = new PointerRouter(this);
        Renderer = new FrameRenderer(this);
        Scenes.SceneLoaded += _ => Compaction?.SceneLoaded(Time.UnscaledTimeAsDouble);
    }

    /// <summary>The engine the static facades talk to. Creating a host makes its engine current.</summary>
    public static Engine Current
    {
        get => _current ??= new Engine();
        set
        {
            _current = value;
            MainThread.BindToCurrentThread();
            MainThread.Clear();
            Created?.Invoke(value);
        }
    }

    /// <summary>Raised when a new engine becomes current, so static registries can start clean.</summary>
    public static event Action<Engine>? Created;

    public EngineBackends Backends { get; }
    public EngineTime Time { get; }
    public SceneDirector Scenes { get; }
    public InputState Input { get; }
    public DrawList DrawList { get; }
    public PointerRouter Pointer { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner RoutineRunner { get; }
    internal FrameRenderer Renderer { get; }

    /// <summary>Returns memory to the system after each scene load; off (null) unless the host turns it on.</summary>
    public MemoryCompaction? Compaction { get; set; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>CPU milliseconds of the last frame's update part and draw-submission part.</summary>
    public double LastUpdateMs { get; private set; }
    public double LastDrawMs { get; private set; }

    public int ActiveRoutineCount => RoutineRunner.Count;
    public int UpdatableCount => Lifecycle.UpdatableCount;

    /// <summary>Runs one frame of the given real length.</summary>
    public void Frame(float unscaledDelta, bool draw = true)
    {
        _updateWatch.Restart();
        Time.Advance(unscaledDelta);
        Input.Poll();
        MainThread.Drain();
        Scenes.UpdateFade(Time.UnscaledDeltaTime);
        Pointer.Process();
        RunDelayedDestroys();
        RoutineRunner.Tick();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        FrameHooks.RunTweens(this);
        try { Backends.Audio.Update(); }
        catch (Exception ex) { Log.Exception(ex, "Audio update failed"); }
        _updateWatch.Stop();

        if (draw)
        {
            _drawWatch.Restart();
            Renderer.Build(DrawList);
            try { Backends.Render.Render(DrawList); }
            catch (Exception ex) { Log.Exception(ex, "Drawing failed"); }
            _drawWatch.Stop();
            LastDrawMs = _drawWatch.Elapsed.TotalMilliseconds;
        }

        _updateWatch.Start();
        RoutineRunner.EndOfFrame();
        Input.EndFrame();
        ProcessDestroyQueue();
        Scenes.ProcessPending();
        Compaction?.Tick(Time.UnscaledTimeAsDouble);
        _updateWatch.Stop();
        LastUpdateMs = _updateWatch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Builds the named scene now (the host's first scene).</summary>
    public void LoadFirstScene(string name) => Scenes.LoadNow(name);

    /// <summary>Raised after every component heard OnApplicationPause, with the same flag.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, after every component heard OnApplicationQuit.</summary>
    public event Action? Quitting;

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause", Scenes.Loaded);
        try { PauseChanged?.Invoke(paused); }
        catch (Exception ex) { Log.Exception(ex, "A pause handler failed"); }
    }

    /// <summary>Asks the host to stop after this frame; components hear OnApplicationQuit once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit", Scenes.Loaded);
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "A quit handler failed"); }
    }

    // ---- destruction ----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0) _delayed.Add((obj, Time.TimeAsDouble + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    private void RunDelayedDestroys()
    {
        if (_delayed.Count == 0) return;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > Time.TimeAsDouble) continue;
            _destroyQueue.Add(_delayed[i].obj);
            _delayed.RemoveAt(i);
        }
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
            _destroyBatch.Clear();
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case GameObject go:
            {
                if (go.IsLive && go.ActiveInHierarchy) Lifecycle.DeactivateTree(go);
                MarkDestroyed(go);
                var parent = go.Transform.Parent;
                if (parent is not null) go.Transform.DetachFromParentForDestroy();
                else go.Scene?.RemoveRoot(go);
                break;
            }
            case Component c:
                Lifecycle.Disable(c);
                c.StopAllRoutines();
                if (c.Awoken) Lifecycle.Call(c, static x => x.OnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
                c.GameObject.DetachComponent(c);
                ObjectDestroyed?.Invoke(c);
                break;
        }
    }

    /// <summary>Raised for every destroyed component and object (tweens drop their targets here).</summary>
    public event Action<EngineObject>? ObjectDestroyed;

    private void MarkDestroyed(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Transform) continue;
            c.StopAllRoutines();
            if (c.Awoken && go.Scene is not null) Lifecycle.Call(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
            ObjectDestroyed?.Invoke(c);
        }
        foreach (var child in go.Transform.Children.ToArray()) MarkDestroyed(child.GameObject);
        go.Transform.IsDestroyed = true;
        go.IsDestroyed = true;
        ObjectDestroyed?.Invoke(go.Transform);
        ObjectDestroyed?.Invoke(go);
    }

    internal void ClearAll()
    {
        Lifecycle.Clear();
        RoutineRunner.Clear();
    }
}

/// <summary>Late-bound per-frame steps of the engine's libraries.</summary>
internal static class FrameHooks
{
    public static Action<Engine>? Tweens;

    public static void RunTweens(Engine engine)
    {
        try { Tweens?.Invoke(engine); }
        catch (Exception ex) { Log.Exception(ex, "Tween update failed"); }
    }
}
