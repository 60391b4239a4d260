using System.Numerics;
using System.Text;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Platform.Hosting;

/// <summary>
/// Runs the game without a window at a fixed step: tests step time, click objects by name, path or design point,
/// and read the scene tree and the texts on screen.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;

    public HeadlessHost(string? dataFolder = null, float fixedStep = 1f / 60f)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "roost-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        FixedStep = fixedStep;
        Input = new ScriptedInput();
        Render = new NullRenderBackend();
        Audio = new NullAudioBackend();
        Application.IsHeadless = true;
        Engine = GameRuntime.Start(new EngineBackends { Render = Render, Input = Input, Audio = Audio, OpenUrl = OpenLink }, DataFolder);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public NullRenderBackend Render { get; }
    public NullAudioBackend Audio { get; }
    public string DataFolder { get; }
    public float FixedStep { get; set; }
    /// <summary>Every link the game asked to open, in order (failed ones too).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>When set, opening a link fails with this reason, as on a desktop with no browser.</summary>
    public string? LinkFailure { get; set; }

    private Task OpenLink(string url)
    {
        OpenedUrls.Add(url);
        return LinkFailure is null ? Task.CompletedTask : Task.FromException(new InvalidOperationException(LinkFailure));
    }

    /// <summary>Builds the first scene and runs one frame.</summary>
    public HeadlessHost Start(string firstScene)
    {
        Engine.LoadFirstScene(firstScene);
        Frame();
        return this;
    }

    public void Frame() => Engine.Frame(FixedStep);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the seconds have passed (at least one frame).</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FixedStep - 1e-4f));
        StepFrames(frames);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Frame();
            t += FixedStep;
        }
        return true;
    }

    // ---- pointer ----

    public void PointerDown(Vector2 designPoint)
    {
        Input.PointerPosition = designPoint;
        Input.PointerHeld = true;
        Frame();
    }

    public void PointerMove(Vector2 designPoint)
    {
        Input.PointerPosition = designPoint;
        Frame();
    }

    public void PointerUp()
    {
        Input.PointerHeld = false;
        Frame();
    }

    /// <summary>Presses and releases at a design-space point (two frames).</summary>
    public void ClickAt(Vector2 designPoint)
    {
        PointerDown(designPoint);
        PointerUp();
    }

    /// <summary>
    /// Presses and releases at a design-space point inside one frame, the way a touchpad tap or a remote
    /// desktop can deliver a click: the button is never seen held.
    /// </summary>
    public void TapAt(Vector2 designPoint)
    {
        Input.PointerPosition = designPoint;
        Input.PointerPressed = true;
        Input.PointerReleased = true;
        Frame();
    }

    /// <summary>Clicks the centre of an active object found by name or path; false when there is none.</summary>
    public bool Click(string nameOrPath)
    {
        var go = GameObject.Find(nameOrPath);
        if (go is null) return false;
        ClickAt(ScreenPointOf(go));
        return true;
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp();
    }

    /// <summary>Where an object appears in the design space: a UI rectangle's centre, or a world object through the camera.</summary>
    public static Vector2 ScreenPointOf(GameObject go)
    {
        if (go.RectTransform is { } rt) return rt.WorldRect.Center;
        var cam = Camera.Main;
        var p = go.Transform.Position;
        var s = cam?.WorldToScreenPoint(p) ?? p;
        return new Vector2(s.X, s.Y);
    }

    // ---- reading the screen ----

    public GameObject? Find(string nameOrPath) => GameObject.Find(nameOrPath);

    /// <summary>The plain texts drawn in the last frame, bottom to top.</summary>
    public List<string> VisibleTexts()
    {
        var list = new List<string>();
        foreach (var t in Engine.Renderer.LastFrameTexts) list.Add(t.PlainText);
        return list;
    }

    public bool IsTextVisible(string text) => VisibleTexts().Any(t => t.Contains(text, StringComparison.Ordinal));

    /// <summary>An indented listing of every loaded scene's objects ("-" marks inactive ones).</summary>
    public string DumpTree()
    {
        var sb = new StringBuilder();
        foreach (var scene in Engine.Scenes.Loaded)
        {
            sb.Append('[').Append(scene.Name).AppendLine("]");
            foreach (var root in scene.Roots) Dump(root, 1, sb);
        }
        return sb.ToString();
    }

    private static void Dump(GameObject go, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(go.ActiveSelf ? "" : "-").Append(go.Name);
        foreach (var c in go.ComponentList)
            if (c is not Transform) sb.Append(' ').Append(c.GetType().Name);
        sb.AppendLine();
        foreach (var child in go.Transform.Children) Dump(child.GameObject, depth + 1, sb);
    }

    public void Dispose()
    {
        GameRuntime.Stop();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
