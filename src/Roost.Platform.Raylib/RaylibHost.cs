using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>How the desktop window is opened and when the program stops by itself.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Roost";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Resizable { get; set; } = true;
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; } = true;

    /// <summary>Save the screen here (PNG) once <see cref="ScreenshotAfterSeconds"/> have passed, then quit.</summary>
    public string? ScreenshotPath { get; set; }
    public double ScreenshotAfterSeconds { get; set; } = 1.0;

    /// <summary>Quit after this many frames.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>
    /// Window sides the command line accepts. The least keeps the portrait game readable; the most covers a
    /// 4K screen either way up (3840 px) and stays within the texture size every GPU takes, so the screen
    /// can still be read back for a screenshot.
    /// </summary>
    public const int MinSide = 200, MaxSide = 4096;

    /// <summary>The latest screenshot time and the most frames the command line accepts (an hour of running at 60 fps).</summary>
    public const double MaxAfterSeconds = 3600;
    public const int MaxFramesLimit = 216_000;

    public static readonly string Usage =
        "Usage: Roost [--screenshot FILE [--after SECONDS]] [--frames N] [--size WIDTHxHEIGHT]\n" +
        "  --screenshot FILE   save the window as a PNG after SECONDS (default 1) of running, then quit\n" +
        FormattableString.Invariant($"  --after SECONDS     when to take the screenshot (more than 0, at most {MaxAfterSeconds:0})\n") +
        FormattableString.Invariant($"  --frames N          quit after N frames (1 to {MaxFramesLimit})\n") +
        FormattableString.Invariant($"  --size WxH          window size in pixels, each side {MinSide} to {MaxSide} (default 540x960)");

    /// <summary>Reads the command line; null with a one-line message when it cannot be understood or is out of range.</summary>
    public static RaylibHostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new RaylibHostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--after":
                {
                    var text = Next();
                    if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var after)
                        || !double.IsFinite(after) || after <= 0 || after > MaxAfterSeconds)
                    {
                        error = FormattableString.Invariant($"--after needs a number of seconds above 0 and at most {MaxAfterSeconds:0}, not '{text}'");
                        return null;
                    }
                    o.ScreenshotAfterSeconds = after;
                    break;
                }
                case "--frames":
                {
                    var text = Next();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxFramesLimit)
                    {
                        error = FormattableString.Invariant($"--frames needs a whole number from 1 to {MaxFramesLimit}, not '{text}'");
                        return null;
                    }
                    o.MaxFrames = frames;
                    break;
                }
                case "--size":
                {
                    var text = Next();
                    var parts = (text ?? "").Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                    {
                        error = FormattableString.Invariant($"--size needs WIDTHxHEIGHT with each side from {MinSide} to {MaxSide}, e.g. 540x960, not '{text}'");
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    error = $"unknown argument '{a}' (see --help)";
                    return null;
            }
        }
        return o;
    }
}

/// <summary>
/// Runs the game in a desktop window: opens it, wires the raylib backends into a new engine, builds the first
/// scene and runs frames until the window closes or the game quits. Must be called on the main thread.
/// </summary>
public static class RaylibHost
{
    /// <summary>
    /// Runs until the end; returns the process exit code (0, or 1 when the window or a requested screenshot failed).
    /// <paramref name="configure"/> registers the game's scenes and resources once the engine exists.
    /// <paramref name="dataFolder"/> is where the engine keeps its store (default: the player's data folder).
    /// </summary>
    public static int Run(RaylibHostOptions options, Action configure, string firstScene, Action<Engine>? afterFrame = null,
        string? dataFolder = null)
    {
        var flags = (RL.ConfigFlags)0;
        if (options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        TextWarmup.Start();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        Mark("before window");
        // The store opens on a worker while the window opens.
        var folder = dataFolder ?? DataFolders.PersistentDataPath;
        var opening = GameRuntime.BeginOpenStore(folder);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        Mark("window");
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?)");
            CloseOpened(opening);
            return 1;
        }
        RL.Raylib.SetWindowMinSize(180, 320);
        RL.Raylib.SetTargetFPS(options.TargetFps);
        // Escape belongs to the game (back / close popup), not to raylib's quit.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);

        var letterbox = new Letterbox(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        var render = new RaylibRenderBackend(letterbox);
        var input = new RaylibInput(letterbox);
        var audio = new RaylibAudio();
        int exitCode = 0;
        bool started = false;
        try
        {
            Application.IsHeadless = false;
            UseShippedDefaultFont();
            var engine = GameRuntime.Start(new EngineBackends
            {
                Render = render,
                Input = input,
                Audio = audio,
                OpenUrl = Application.OpenWithSystem,
            }, folder, opening);
            started = true;
            engine.Compaction = new MemoryCompaction();
            Mark("engine");
            Screen.WindowSize = new Vector2(letterbox.WindowWidth, letterbox.WindowHeight);
            configure();
            Mark("configured");
            engine.LoadFirstScene(firstScene);
            Mark("first scene");
            exitCode = Loop(engine, render, letterbox, options, afterFrame);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game stopped on an error");
            exitCode = 1;
        }
        finally
        {
            if (started) GameRuntime.Stop();
            else CloseOpened(opening);
            audio.Dispose();
            render.Dispose();
            RL.Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>A store opened for a run that never started is closed again.</summary>
    private static void CloseOpened(Task<KeyValueStore> opening)
    {
        try { opening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "Closing the device store failed"); }
    }

    /// <summary>When set to 1, the first presented frame is announced on standard output (the start-up bench reads it).</summary>
    public const string FirstFrameVariable = "ROOST_REPORT_FIRST_FRAME";
    public const string FirstFrameLine = "first frame presented";

    private static readonly bool ReportStartup = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1";
    private static readonly System.Text.StringBuilder Marks = new();

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes how long after the launch a start-up step ended (only when the start-up is reported).</summary>
    private static void Mark(string step)
    {
        if (ReportStartup) Marks.Append(FormattableString.Invariant($", {step} {SinceProcessStart():0}"));
    }

    private static void ReportFirstFrame(string frame)
    {
        double ms = SinceProcessStart();
        Console.Out.WriteLine(FormattableString.Invariant($"{FirstFrameLine} {ms:0} ms after process start ({Marks.ToString().TrimStart(',', ' ')}{frame})"));
        Console.Out.Flush();
    }

    private static int Loop(Engine engine, RaylibRenderBackend render, Letterbox letterbox, RaylibHostOptions options, Action<Engine>? afterFrame)
    {
        var clock = Stopwatch.StartNew();
        bool focused = RL.Raylib.IsWindowFocused();
        bool captureAsked = false;
        bool? captureOk = null;
        int frames = 0, captureFrame = 0;
        bool reportFirstFrame = ReportStartup;

        while (!engine.QuitRequested)
        {
            if (RL.Raylib.WindowShouldClose())
            {
                engine.Quit();
                break;
            }

            // Pause when the player switches away and resume when they come back. A window that never had
            // focus (no window manager, as under Xvfb) is not paused.
            bool nowFocused = RL.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.SetPaused(!nowFocused);
            }

            letterbox.Update(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            Screen.WindowSize = new Vector2(letterbox.WindowWidth, letterbox.WindowHeight);

            if (options.ScreenshotPath is { } shot && !captureAsked && clock.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds)
            {
                captureAsked = true;
                captureFrame = frames;
                render.CaptureNextFrame(shot, ok => captureOk = ok);
            }

            engine.Frame(RL.Raylib.GetFrameTime());
            frames++;
            if (frames == 1 && reportFirstFrame)
            {
                // What the first frame itself took: the game's update, its draw list, raylib's calls and the swap.
                ReportFirstFrame(FormattableString.Invariant(
                    $"; the first frame: update {engine.LastUpdateMs:0}, draw list {engine.LastDrawMs - render.LastSubmitMs - render.LastPresentMs:0}, raylib {render.LastSubmitMs:0}, present {render.LastPresentMs:0}"));
            }
            afterFrame?.Invoke(engine);

            // A frame that failed to draw never reaches the capture; do not wait for it forever.
            if (captureAsked && !captureOk.HasValue && frames - captureFrame > 10)
            {
                Log.Error("The screenshot was never taken: frames are not being drawn");
                captureOk = false;
            }
            if (captureOk.HasValue) engine.Quit();
            if (options.MaxFrames is { } max && frames >= max) engine.Quit();
        }
        return captureOk == false ? 1 : 0;
    }

    /// <summary>Texts that name no font use the shipped Noto Sans.</summary>
    private static void UseShippedDefaultFont()
    {
        if (Font.Default.FilePath is not null) return;
        var path = Path.Combine(AssetPaths.Root, "fonts", FontCache.DefaultFontFile);
        if (File.Exists(path)) Font.Default = new Font("NotoSans-Regular", path);
        else Log.Warning($"The default font is missing ({path}); texts use raylib's built-in font");
    }
}
