using Roost.Game.App;
using Roost.Platform.RaylibBackend;

namespace Roost.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(RaylibHostOptions.Usage);
            Console.WriteLine(PopupPreview.Usage);
            Console.WriteLine(LevelPreview.Usage);
            Console.WriteLine(AutoPlay.Usage);
            return 0;
        }
        // A popup to open over the level, for looking at it (see PopupPreview).
        if (!PopupPreview.TryTake(ref args, out var popup, out var popupError))
        {
            Console.Error.WriteLine("Roost: " + popupError);
            return 2;
        }
        if (!PopupPreview.TryTakeLanguage(ref args, out var language, out var languageError))
        {
            Console.Error.WriteLine("Roost: " + languageError);
            return 2;
        }
        // A level to start at, and moves to play by itself (see LevelPreview).
        if (!LevelPreview.TryTake(ref args, out int startLevel, out int autoMoves, out var levelError))
        {
            Console.Error.WriteLine("Roost: " + levelError);
            return 2;
        }
        // The campaign played by itself, for soak and crash tests (see AutoPlay).
        if (!AutoPlay.TryTake(ref args, out bool autoPlay, out var autoPlayError))
        {
            Console.Error.WriteLine("Roost: " + autoPlayError);
            return 2;
        }
        // The card of every language's script, for looking at the text drawing (see TextTestScene).
        bool textTest = args.Contains(TextTestScene.Flag);
        if (textTest) args = args.Where(a => a != TextTestScene.Flag).ToArray();
        var options = RaylibHostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Roost: " + error);
            return 2;
        }
        // The looking-at options run on a throwaway copy of the player data (see PreviewDataFolder).
        using var previewData = PreviewDataFolder.UseFor(popup is not null || startLevel > 0 || autoMoves > 0 || textTest);
        // The catalogs are plain files: read them on a worker while the window opens.
        if (!textTest) Roost.Game.Data.DataContain.BeginPreload();
        // Scenes are registered with the engine, so the game is configured once the host has made it.
        if (textTest) return RaylibHost.Run(options, TextTestScene.Configure, TextTestScene.Name);
        if (popup is not null)
        {
            return RaylibHost.Run(options, () =>
            {
                GameEntry.Configure();
                PopupPreview.Install(popup, language);
            }, GameEntry.FirstScene);
        }
        return RaylibHost.Run(options, () =>
        {
            GameEntry.Configure();
            LevelPreview.Install(startLevel, autoMoves);
            if (autoPlay) AutoPlay.Install();
        }, GameEntry.FirstScene);
    }
}
