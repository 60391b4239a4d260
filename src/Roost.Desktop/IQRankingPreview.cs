/*
 * Prepares an IQ ranking with data to look at, then opens its box. Open seeds players and flag
 * pictures first, so both are in place before the box is set up, then hands over to a timer-driven
 * wait for the login. Both seeders can be called again: a marker file stops the players from being
 * added twice, and a file's age decides whether a flag is painted again. The flag table serves
 * both, giving players their country codes and the painter its colours.
 */
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;

namespace Roost.Desktop;

/// <summary>
/// Developer option behind <c>--show-popup iq-ranking</c>: fills the local player-data service with sample
/// players (once per data folder; the preview runs on a throwaway copy of it), puts painted sample flags into the picture cache so the rows show flags
/// without a network, waits for the login and opens the IQ ranking.
/// </summary>
public static class IQRankingPreview
{
    private const string MarkerFile = "iq-ranking-sample-players";
    public const int SamplePlayers = 40;

    private static readonly string[] Names =
    {
        "Robin", "Maya", "Lukas", "Chloé", "Giulia", "Sven", "Ana", "Noah", "Elif", "Kenji", "Sofia", "Mateo",
        "Ingrid", "Pavel", "Amara", "Liam", "Zoë", "Hugo", "Nora", "Omar", "Freya", "Tariq", "Lena", "Diego",
        "Aiko", "Milan", "Sara", "Jonas", "Iris", "Felix", "Yara", "Oscar", "Mina", "Theo", "Ava", "Emil",
        "Lucía", "Ravi", "Hana", "Bram",
    };

    // Tricolours: code, vertical stripes, three colours.
    private static readonly (string code, bool vertical, string a, string b, string c)[] Flags =
    {
        ("DE", false, "#000000", "#DD0000", "#FFCE00"), ("NL", false, "#AE1C28", "#FFFFFF", "#21468B"),
        ("AT", false, "#ED2939", "#FFFFFF", "#ED2939"), ("HU", false, "#CE2939", "#FFFFFF", "#477050"),
        ("EE", false, "#0072CE", "#000000", "#FFFFFF"), ("LT", false, "#FDB913", "#006A44", "#C1272D"),
        ("BG", false, "#FFFFFF", "#00966E", "#D62612"), ("RU", false, "#FFFFFF", "#0039A6", "#D52B1E"),
        ("FR", true, "#002395", "#FFFFFF", "#ED2939"), ("IT", true, "#009246", "#FFFFFF", "#CE2B37"),
        ("BE", true, "#000000", "#FAE042", "#ED2939"), ("IE", true, "#169B62", "#FFFFFF", "#FF883E"),
        ("RO", true, "#002B7F", "#FCD116", "#CE1126"), ("NG", true, "#008751", "#FFFFFF", "#008751"),
    };

    public static void Open(bool local = false)
    {
        try
        {
            SeedPlayers();
            SeedFlags();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write only costs sample data; the box still opens. If the players fail, the
            // flags are skipped too.
            Log.Warning("IQ ranking preview: the sample data could not be written: " + ex.Message);
        }
        OpenWhenLoggedIn(0, local);
    }

    /// <summary>
    /// Checks again every 0.1 s without blocking, for at most 100 retries (about ten seconds), then
    /// opens the box logged in or not. With no network it opens at once.
    /// </summary>
    private static void OpenWhenLoggedIn(int tries, bool local)
    {
        if (!PlayerDataServices.Current.IsLoggedIn && NetworkReachability.IsReachable && tries < 100)
        {
            MainThreadTimer.After(0.1f, () => OpenWhenLoggedIn(tries + 1, local));
            return;
        }
        if (string.IsNullOrEmpty(UseProfile.FlagLink)) UseProfile.FlagLink = IQLeaderboard.FlagLinkOf("FR");
        var box = LeaderBoardIQBox.Setup();
        box.Show();
        if (local) box.ShowLocal();
    }

    /// <summary>Sample players with scores of <paramref name="statistic"/> from <paramref name="top"/> down, once per data folder.</summary>
    internal static void SeedPlayers(string statistic = GConnection.IQ_RANKING, string markerFile = MarkerFile, int top = 4200, int step = 97)
    {
        // Only the local service is filled; with any other one nothing is added and no marker is
        // written.
        if (PlayerDataServices.Current is not LocalPlayerDataService local) return;
        string marker = Path.Combine(Path.GetDirectoryName(local.StatePath)!, markerFile);
        if (File.Exists(marker)) return;
        var random = new Random(7);
        for (int i = 0; i < SamplePlayers; i++)
        {
            // With the defaults the jitter is 0 to 47, less than the step of 97, so scores fall
            // strictly with i: the first is 4153 to 4200, the last (i = 39) 370 to 417. The floor
            // of 1 matters for a small top or a large step.
            int score = Math.Max(1, top - i * step - random.Next(0, Math.Max(1, step / 2)));
            string avatar = i % 3 == 0 ? "" : $"https://pictures.invalid/Plumvia/avatar/Avatar{i % 8}.png";
            string country = i % 7 == 5 ? "" : Flags[i % Flags.Length].code;
            local.AddPlayer(Names[i % Names.Length], avatar, country, new Dictionary<string, int> { [statistic] = score });
        }
        // Written last, so a run that fails midway leaves no marker and the next one adds players
        // again. Another statistic needs its own marker name, or it would be skipped.
        File.WriteAllText(marker, "sample players added\n");
    }

    internal static void SeedFlags()
    {
        var folder = Context.Images.Folder;
        Directory.CreateDirectory(folder);
        foreach (var (code, vertical, a, b, c) in Flags)
        {
            // The name has to be derived from the same link the players' flags use, or the cache
            // lookup would miss the painted file.
            string file = Path.Combine(folder, ImageAddress.CacheFileName(IQLeaderboard.FlagLinkOf(code)));
            if (File.Exists(file) && (DateTime.UtcNow - File.GetLastWriteTimeUtc(file)).TotalDays < 1) continue;
            PngWriter.Write(file, 64, 48, PaintFlag(vertical, Color.Hex(a), Color.Hex(b), Color.Hex(c)).ToRgba());
        }
    }

    private static PixelCanvas PaintFlag(bool vertical, Color a, Color b, Color c)
    {
        var canvas = new PixelCanvas(64, 48);
        var stripes = new[] { a, b, c };
        for (int y = 0; y < 48; y++)
        for (int x = 0; x < 64; x++)
        {
            // Integer division picks the stripe: x 0 to 21 gives 0, 22 to 42 gives 1, 43 to 63
            // gives 2; horizontal stripes are 16 rows each.
            int i = vertical ? Math.Min(2, x * 3 / 64) : Math.Min(2, y * 3 / 48);
            canvas.Blend(x, y, stripes[i], 1f);
        }
        canvas.StrokeRoundedRect(new RectF(0.5f, 0.5f, 63, 47), 3, 1.5f, new Color(0, 0, 0, 0.25f));
        return canvas;
    }
}
