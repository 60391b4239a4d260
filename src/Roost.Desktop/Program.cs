using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.RaylibBackend;
using Roost.Platform.Storage;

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
            Console.WriteLine(SkinLookPreview.Usage);
            Console.WriteLine(SeasonalPreview.Usage);
            Console.WriteLine(AutoPlay.Usage);
            Console.WriteLine(VersusPreview.Usage);
            return 0;
        }
        // Every preview name with what it shows, and nothing opened or touched.
        if (PreviewList.Requested(args, PopupPreview.Flag))
        {
            Console.Write(PreviewList.Text(PopupPreview.Popups.Keys));
            return 0;
        }
        // Every option once, and the environment's switches readable, before anything is taken from them.
        if (RefusedInput(args) is { } refused)
        {
            Console.Error.WriteLine("Roost: " + refused);
            return 2;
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
        // A theme, branch skin or bird skin to dress the level in (see SkinLookPreview).
        if (!SkinLookPreview.TryTake(ref args, out var skinLook, out var skinError))
        {
            Console.Error.WriteLine("Roost: " + skinError);
            return 2;
        }
        // A season to dress the level screen's buttons for (see SeasonalPreview).
        if (!SeasonalPreview.TryTakeTheme(ref args, out var seasonalTheme, out var themeError))
        {
            Console.Error.WriteLine("Roost: " + themeError);
            return 2;
        }
        // The campaign played by itself, for soak and crash tests (see AutoPlay).
        if (!AutoPlay.TryTake(ref args, out bool autoPlay, out var autoPlayError))
        {
            Console.Error.WriteLine("Roost: " + autoPlayError);
            return 2;
        }
        // A shorter versus match and a window that plays its own boards in it (see VersusPreview).
        if (!VersusPreview.TryTake(ref args, out int? matchSeconds, out bool versusAutoPlay, out var versusError))
        {
            Console.Error.WriteLine("Roost: " + versusError);
            return 2;
        }
        // Options that only mean something with the preview they belong to.
        if (language is not null && popup is null)
        {
            Console.Error.WriteLine($"Roost: {PopupPreview.LanguageFlag} goes with {PopupPreview.Flag}, which is not given");
            return 2;
        }
        if ((matchSeconds is not null || versusAutoPlay) && popup?.StartsWith("versus-", StringComparison.Ordinal) != true)
        {
            Console.Error.WriteLine($"Roost: {(matchSeconds is not null ? VersusPreview.SecondsFlag : VersusPreview.AutoPlayFlag)} goes with a versus preview ({PopupPreview.Flag} versus-...), which is not given");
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
        bool preview = popup is not null || startLevel > 0 || autoMoves > 0 || textTest || skinLook is not null || seasonalTheme is not null;
        using var previewData = PreviewDataFolder.UseFor(preview);
        ServerPreview.Apply(preview, popup);
        // The player's data: private to the player, and one program at a time on it.
        if (!ClaimDataFolder(options, out var dataLock)) return DataFolderInUseExitCode;
        using var _ = dataLock;
        // The catalogs are plain files: read them on a worker while the window opens.
        if (!textTest) Roost.Game.Data.DataContain.BeginPreload();
        // Scenes are registered with the engine, so the game is configured once the host has made it.
        if (textTest) return RaylibHost.Run(options, TextTestScene.Configure, TextTestScene.Name);
        if (popup is not null)
        {
            return RaylibHost.Run(options, () =>
            {
                GameEntry.Configure();
                // The level, moves and dress options hold under a popup too: the popup opens over that board.
                LevelPreview.Install(startLevel, autoMoves);
                skinLook?.Install();
                if (seasonalTheme is { } season) SeasonalPreview.InstallTheme(season);
                VersusPreview.Install(matchSeconds, versusAutoPlay);
                PopupPreview.Install(popup, language);
            }, GameEntry.FirstScene);
        }
        return RaylibHost.Run(options, () =>
        {
            GameEntry.Configure();
            LevelPreview.Install(startLevel, autoMoves);
            skinLook?.Install();
            if (seasonalTheme is { } season) SeasonalPreview.InstallTheme(season);
            if (autoPlay) AutoPlay.Install(o => o.AddComponent<AutoPlayDriver>());
        }, GameEntry.FirstScene);
    }

    /// <summary>
    /// Why the command line or the environment can't be taken as it stands, or null: an option given twice (which of
    /// the two was meant?), a ROOST_OFFLINE that is no switch, a ROOST_ASSETS that names no assets folder.
    /// </summary>
    internal static string? RefusedInput(IReadOnlyList<string> args)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var arg in args)
        {
            if (arg.StartsWith("--", StringComparison.Ordinal) && !seen.Add(arg)) return $"{arg} is given twice";
        }
        var offline = Environment.GetEnvironmentVariable(Roost.Platform.Services.NetworkReachability.OfflineVariable);
        if (!string.IsNullOrEmpty(offline) && !Roost.Platform.Services.SettingSwitch.IsSwitch(offline.Trim()))
            return $"{Roost.Platform.Services.NetworkReachability.OfflineVariable}={Log.Clip(offline)} is not a switch: use 1 (offline) or 0";
        var assets = Environment.GetEnvironmentVariable(AssetPaths.Variable);
        if (!string.IsNullOrEmpty(assets) && AssetPaths.Problem(assets) is { } problem)
            return $"{AssetPaths.Variable}={Log.Clip(assets, 120)} names no assets folder: {problem}";
        return null;
    }

    /// <summary>The exit code when another program has the player's data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    /// <summary>
    /// Makes new files private (umask 077), takes the folder's lock and makes the folder's old files private too.
    /// False when another program holds it: a window says so, and this one must quit. A folder that can't be
    /// locked at all is not used (a second program could not be kept off it): the game plays in a temporary
    /// folder, as for a folder that can't be used, and the player is told over the level.
    /// </summary>
    private static bool ClaimDataFolder(RaylibHostOptions options, out DataFolderLock? dataLock)
    {
        PrivateFiles.RestrictNewFiles();
        var folder = DataFolders.PersistentDataPath;
        dataLock = DataFolderLock.TryTake(folder, out FolderLockOutcome outcome, out string problem);
        if (outcome == FolderLockOutcome.Held)
        {
            Log.Error($"Roost is already running on the player data in {folder}: close the other window first; this one quits");
            // The notice window keeps its own throwaway store, away from the data the other program has.
            var scratch = Directory.CreateTempSubdirectory("roost-notice-").FullName;
            try { RaylibHost.Run(options, () => NoticeWindow.Configure(StartupNotices.DataInUse), NoticeWindow.SceneName, dataFolder: scratch); }
            finally
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
        if (outcome == FolderLockOutcome.Unavailable)
        {
            folder = DataFolders.UseTemporary($"{folder} can't be locked against a second program: {problem}");
            dataLock = DataFolderLock.TryTake(folder, out outcome, out problem);
            if (outcome != FolderLockOutcome.Taken) Log.Warning($"The temporary data folder {folder} can't be locked either: {problem}");
        }
        PrivateFiles.Tighten(folder);
        if (DataFolders.IsTemporary) StartupNotices.Post(StartupNotices.DataTemporary);
        return true;
    }
}
