/*
 * Measures frames of the real game rather than of a built scene. Run hands RaylibHost two
 * callbacks: one configures the game and notes when the gameplay scene loads, the other runs per
 * frame and moves through waiting, opening the popup, sampling, an optional capture and quitting.
 * Both share Run's captured locals, and the time of the scene load is the zero point for the
 * delays. Once the host returns, the samples are printed through Program's Row and Footer, and the
 * data folder is deleted.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.RaylibBackend;
using Roost.Platform.Rendering;

namespace Roost.Bench;

/// <summary>
/// The frame cost of a real level scene in the raylib window: the game boots on a throwaway data folder, the
/// campaign level given loads with its HUD, and (with --popup) the settings popup opens over it; frames are
/// measured once the birds have landed.
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Roost.Bench -- --level 3264 --popup [--frames N] [--screenshot FILE]
/// With --screenshot the frame after the last measured one is saved as a PNG, to compare pictures between builds.
/// </summary>
internal static class LevelSceneBench
{
    private const double UpdateAimMs = 0.5;
    private const double DrawAimMs = 2.0;
    /// <summary>
    /// Has to stay below MeasureAfterSeconds, or the first samples would show the level without its
    /// popup; the gap gives the popup two seconds to settle.
    /// </summary>
    private const double PopupAfterSeconds = 3.0;
    private const double MeasureAfterSeconds = 5.0;

    /// <summary>
    /// Returns 0 after a full report, the host's own code if that is not 0, and 1 if the host ended
    /// normally but no frame was sampled.
    /// </summary>
    public static int Run(int level, bool popup, int frames, string? screenshot = null)
    {
        var data = Directory.CreateTempSubdirectory("roost-bench-").FullName;
        try
        {
            var samples = new Program.Samples(frames);
            double? loadedAt = null;
            bool popupOpened = false, shot = false;
            string resident = "unknown", pages = "";
            int commands = 0, hidden = 0, quads = 0, textureChanges = 0, scissorChanges = 0;
            long allocated = 0;
            int gcs = 0;
            var options = new RaylibHostOptions { Title = "Roost bench", TargetFps = 0, VSync = false };
            int code = RaylibHost.Run(options, () =>
            {
                GameEntry.Configure();
                UseProfile.CurrentLevel = level;
                UseProfile.CurrentLevelPlay = level;
                SceneManager.SceneLoaded += scene =>
                {
                    // Only the first load sets the clock; a later load of the same scene must not
                    // restart the delays.
                    if (scene.Name == SceneName.GAME_PLAY) loadedAt ??= Engine.Current.Time.RealtimeAsDouble;
                };
            }, GameEntry.FirstScene, engine =>
            {
                if (loadedAt is not { } start) return;
                double since = engine.Time.RealtimeAsDouble - start;
                if (popup && !popupOpened && since >= PopupAfterSeconds)
                {
                    SettingBox.Setup().Show();
                    popupOpened = true;
                }
                if (since < MeasureAfterSeconds) return;
                var render = (RaylibRenderBackend)engine.Backends.Render;
                // Sampling is over. Without a screenshot this quits at once; with one, the first
                // pass asks for the capture and the next pass quits, so one more frame is drawn in
                // between. Returning here keeps those frames out of the samples.
                if (samples.Update.Count >= frames)
                {
                    // The frame the capture was asked in has been drawn (and saved) by now.
                    if (screenshot is null || shot) engine.Quit();
                    else
                    {
                        render.CaptureNextFrame(screenshot);
                        shot = true;
                    }
                    return;
                }
                // True only on the first measured frame, so the baselines leave out boot, loading
                // and the opening of the popup.
                if (samples.Update.Count == 0)
                {
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                    gcs = GC.CollectionCount(0);
                }
                samples.Update.Add(engine.LastUpdateMs);
                samples.Draw.Add(engine.LastDrawMs - render.LastPresentMs);
                // Build, Submit and Flush add up to Draw. With draw 3.0, present 1.0, submit 1.2
                // and flush 0.4 ms, Draw is 2.0, Build 0.8, Submit 0.8 and Flush 0.4. Clear is
                // reported as a share of Submit and must not be added again.
                samples.Build.Add(engine.LastDrawMs - render.LastSubmitMs - render.LastPresentMs);
                samples.Submit.Add(render.LastSubmitMs - render.LastFlushMs);
                samples.Clear.Add(render.LastClearMs);
                samples.Flush.Add(render.LastFlushMs);
                samples.Present.Add(render.LastPresentMs);
                // Overwritten each frame, so the report shows the counts of the last sampled
                // frame, not a mean.
                commands = render.LastCommandCount;
                quads = render.LastQuadCount;
                hidden = render.LastHiddenCount;
                textureChanges = render.LastTextureChanges;
                scissorChanges = render.LastScissorChanges;
                // While the window and its textures are still there.
                if (samples.Update.Count == frames)
                {
                    resident = Program.ResidentMiB();
                    pages = string.Create(CultureInfo.InvariantCulture, $"{render.AtlasPages} texture pages of {render.AtlasBytes / 1048576.0:0.0} MiB in all (rows in use {render.AtlasRowBytes / 1048576.0:0.0} MiB, images {render.AtlasCellBytes / 1048576.0:0.0} MiB), {render.OwnTextures} textures of their own of {render.OwnTextureBytes / 1048576.0:0.0} MiB");
                }
            }, dataFolder: data);
            // A window closed early still gets a report if it has samples, which is why the count
            // below comes from the list and not from frames. This check also keeps Row from an
            // empty list and Footer from a division by zero.
            if (code != 0 || samples.Update.Count == 0)
            {
                Console.Error.WriteLine("The level scene run did not complete");
                return code == 0 ? 1 : code;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Roost frame bench: level {level}{(popup ? " with the settings popup" : "")}, window {Screen.WindowSize.X}×{Screen.WindowSize.Y}, {samples.Update.Count} frames, {commands} draw commands ({hidden} of them painted over)"));
            Console.WriteLine($"quads per frame: {quads}; texture changes: {textureChanges}; scissor changes: {scissorChanges}; resident memory: {resident} ({pages})");
            // The widths 36 and 8 have to match those in Program.Row, or the columns no longer
            // line up.
            Console.WriteLine($"{"CPU ms per frame",-36}{"mean",8}{"median",8}{"p95",8}{"max",8}   aim");
            Program.Row("update", samples.Update, UpdateAimMs);
            Program.Row("draw submission", samples.Draw, DrawAimMs);
            Program.Row("  of which list build", samples.Build, null);
            Program.Row("  of which raylib draw calls", samples.Submit, null);
            Program.Row("    of which the first clear", samples.Clear, null);
            Program.Row("  of which raylib's GL batch flush", samples.Flush, null);
            Program.Row("present (EndDrawing: flush, swap)", samples.Present, null);
            Program.Footer(bytes / (double)samples.Update.Count, GC.CollectionCount(0) - gcs);
            return 0;
        }
        finally
        {
            // Deleting is best effort: a file still held open must not replace the result or an
            // exception already on its way.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
