using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>One player of the world IQ ranking as a badge shows it.</summary>
public sealed class IQPlayerBadgeData
{
    public string playerName = "";
    /// <summary>Avatar picture address; may be empty.</summary>
    public string linkAvatar = "";
    /// <summary>Flag picture address.</summary>
    public string linkFlag = "";
    public int score;
}

/// <summary>
/// The level's IQ counter. Every completed branch adds the points of its combo step; the label rolls up to
/// the new total. When the level is won the popup that follows adds <see cref="score"/> to the stored IQ
/// score. At every load it also asks the ranking for the players just below the player, for the win popup's
/// climb past them.
/// </summary>
public class IQScoreController : Component
{
    /// <summary>Rows asked for around the player.</summary>
    public const int AroundRows = 10;
    /// <summary>Players the climb passes.</summary>
    public const int PlayersToPass = 3;
    /// <summary>Seconds the label takes to roll to a new total.</summary>

    /// <summary>The flag picture host: one place holder for the upper-case two-letter country code.</summary>
    public static string FlagUrlTemplate { get; set; } = DefaultFlagUrlTemplate;
    public const string DefaultFlagUrlTemplate = "https://flagsapi.com/{0}/flat/64.png";

    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    /// <summary>The counter's panel on the level screen.</summary>
    public RectTransform? iqScoreBar;
    public Text? iqScoreText;
    /// <summary>Points gained in this level; 0 when the level scene loads.</summary>
    public int score;
    /// <summary>Players ranked just below the player (at most three are used).</summary>
    public List<IQPlayerBadgeData> aroundPlayers = new();


    /// <summary>The ISO 3166-1 alpha-2 codes, alphabetical.</summary>
    public static readonly IReadOnlyList<string> CountryCodes = new[]
    {
        "AD", "AE", "AF", "AG", "AI", "AL", "AM", "AO", "AQ", "AR", "AS", "AT", "AU", "AW", "AX", "AZ",
        "BA", "BB", "BD", "BE", "BF", "BG", "BH", "BI", "BJ", "BL", "BM", "BN", "BO", "BQ", "BR", "BS", "BT", "BV", "BW", "BY", "BZ",
        "CA", "CC", "CD", "CF", "CG", "CH", "CI", "CK", "CL", "CM", "CN", "CO", "CR", "CU", "CV", "CW", "CX", "CY", "CZ",
        "DE", "DJ", "DK", "DM", "DO", "DZ",
        "EC", "EE", "EG", "EH", "ER", "ES", "ET",
        "FI", "FJ", "FK", "FM", "FO", "FR",
        "GA", "GB", "GD", "GE", "GF", "GG", "GH", "GI", "GL", "GM", "GN", "GP", "GQ", "GR", "GS", "GT", "GU", "GW", "GY",
        "HK", "HM", "HN", "HR", "HT", "HU",
        "ID", "IE", "IL", "IM", "IN", "IO", "IQ", "IR", "IS", "IT",
        "JE", "JM", "JO", "JP",
        "KE", "KG", "KH", "KI", "KM", "KN", "KP", "KR", "KW", "KY", "KZ",
        "LA", "LB", "LC", "LI", "LK", "LR", "LS", "LT", "LU", "LV", "LY",
        "MA", "MC", "MD", "ME", "MF", "MG", "MH", "MK", "ML", "MM", "MN", "MO", "MP", "MQ", "MR", "MS", "MT", "MU", "MV", "MW", "MX", "MY", "MZ",
        "NA", "NC", "NE", "NF", "NG", "NI", "NL", "NO", "NP", "NR", "NU", "NZ",
        "OM",
        "PA", "PE", "PF", "PG", "PH", "PK", "PL", "PM", "PN", "PR", "PS", "PT", "PW", "PY",
        "QA",
        "RE", "RO", "RS", "RU", "RW",
        "SA", "SB", "SC", "SD", "SE", "SG", "SH", "SI", "SJ", "SK", "SL", "SM", "SN", "SO", "SR", "SS", "ST", "SV", "SX", "SY", "SZ",
        "TC", "TD", "TF", "TG", "TH", "TJ", "TK", "TL", "TM", "TN", "TO", "TR", "TT", "TV", "TW", "TZ",
        "UA", "UG", "UM", "US", "UY", "UZ",
        "VA", "VC", "VE", "VG", "VI", "VN", "VU",
        "WF", "WS",
        "YE", "YT",
        "ZA", "ZM", "ZW",
    };

    /// <summary>Logged in to the player-data service with the network reachable.</summary>
    public static bool IsOnline => NetworkReachability.IsReachable && LoginController.IsConnected;

    /// <summary>The level's counter, when the level scene has one.</summary>
    public static IQScoreController? Current => GamePlayController.Instance?.iqScoreController;

    /// <summary>Campaign levels only, at every load of the level scene.</summary>
    public virtual void Init()
    {
        aroundPlayers = new List<IQPlayerBadgeData>();
        ShowText(0);
        GetPlayersAround();
    }

    /// <summary>Adds the points to the level's score and writes the new total on the label.</summary>
    public virtual void ShowText(int points)
    {
        score += points;
        if (iqScoreText.IsAlive()) iqScoreText.Value = Digits(score);
    }

    /// <summary>
    /// The skip of the level screen: one point for every branch of the level file that starts with birds,
    /// added to <see cref="score"/> without touching the label (the level is won right after). Answers the points.
    /// </summary>
    public int AddScoreForSkip(LevelConfig? levelFile)
    {
        int points = CountBranchesWithBirds(levelFile);
        score += points;
        return points;
    }

    /// <summary>Branches of a level file that start with at least one bird.</summary>
    public static int CountBranchesWithBirds(LevelConfig? levelFile) =>
        levelFile?.standConfig?.Count(s => s?.idBirds is { Count: > 0 }) ?? 0;

    /// <summary>Asks the ranking for the rows around the player; the players below the player's row fill <see cref="aroundPlayers"/>.</summary>
    public virtual void GetPlayersAround()
    {
        if (!IsOnline) return;
        DisposeDownloads();
        GConnection.GetLeaderBoardAroundPlayer2(GConnection.IQ_RANKING, AroundRows, rows =>
        {
            if (IsDestroyed) return;
            AddPlayersBelow(aroundPlayers, rows, UseProfile.PlayFabId);
        });
    }

    /// <summary>Appends the rows after the player's own row, in order, until the list holds three.</summary>
    public static void AddPlayersBelow(List<IQPlayerBadgeData> list, IReadOnlyList<PlayFabLeaderboardMember>? rows, string playerId)
    {
        if (rows is null) return;
        int own = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is { } row && row.id == playerId) { own = i; break; }
        }
        if (own < 0) return;
        for (int i = own + 1; i < rows.Count && list.Count < PlayersToPass; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            if (!int.TryParse(row.statistic, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                Log.Warning($"IQ ranking row of {row.id} has the score '{row.statistic}'; shown as 0");
                value = 0;
            }
            list.Add(new IQPlayerBadgeData
            {
                playerName = row.name ?? "",
                linkAvatar = row.linkAvatar ?? "",
                linkFlag = FlagUrl(RandomCountryCode()),
                score = value,
            });
        }
    }

    /// <summary>A country code drawn uniformly from the table.</summary>
    public static string RandomCountryCode() => CountryCodes[Random.Shared.Next(CountryCodes.Count)];

    /// <summary>The flag picture address of a country; empty when the template is unusable.</summary>
    public static string FlagUrl(string countryCode)
    {
        try { return string.Format(CultureInfo.InvariantCulture, FlagUrlTemplate, countryCode.ToUpperInvariant()); }
        catch (FormatException)
        {
            Log.Warning($"The flag address template '{FlagUrlTemplate}' is not usable; no flag shown");
            return "";
        }
    }

    /// <summary>
    /// Rebuilds the stored IQ score from the level files before the level being played: one point per branch
    /// that starts with birds. A missing or broken file is skipped.
    /// </summary>
    public void LoadIQScore()
    {
        Log.Error("LoadIQScore");
        if (UseProfile.CurrentLevel > Context.MAX_LEVEL) return;
        int added = 0;
        int upTo = Math.Min(UseProfile.CurrentLevelPlay, Context.MAX_LEVEL + 1);
        for (int level = 1; level < upTo; level++)
        {
            string path = LevelFile.ResourcePath(level, false);
            var text = Resources.Load<TextAsset>(path)?.Text;
            if (text is null || !LevelFile.TryParse(text, out var config, out _)) continue;
            added += CountBranchesWithBirds(config);
        }
        if (added > 0) UseProfile.IQScore += added;
    }

    private void DisposeDownloads()
    {
        avatarDownload?.Dispose();
        avatarDownload = null;
        flagDownload?.Dispose();
        flagDownload = null;
    }

    protected override void OnDestroy()
    {
        DisposeDownloads();
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the counter on the level screen ----

    /// <summary>
    /// Builds the counter under the level title: "IQ" and the level's points on a pill, and hands it to the
    /// controller.
    /// </summary>
    public RectTransform BuildCounter(Transform hud)
    {
        var pill = UiFactory.Image("IQScoreBar", hud, GameArt.Button(Color.Hex("#7B5CE6")));
        pill.RaycastTarget = false;
        var rt = pill.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(250, 86);
        rt.AnchoredPosition = new Vector2(0, -238);

        var star = UiFactory.Image("Icon", pill.Transform, GameArt.Sparkle());
        star.RaycastTarget = false;
        star.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        star.RectTransform.SizeDelta = new Vector2(92, 92);
        star.RectTransform.AnchoredPosition = new Vector2(14, 4);
        star.Transform.TweenRotateZ(360f, 9f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(star.Transform);

        var caption = UiFactory.Label("Caption", pill.Transform, Localization.Get(LocalizationKey.IQ), 40, Color.Hex("#FFE066"), TextAnchor.MiddleLeft);
        caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.IQ;
        caption.Font = GameFonts.Bold;
        caption.OutlineColor = Color.Hex("#3B2A7A");
        caption.OutlineWidth = 3;
        caption.RectTransform.Stretch(62, 0, 120, 0);

        var number = UiFactory.Label("Score", pill.Transform, "0", 50, Color.White, TextAnchor.MiddleCenter);
        number.Font = GameFonts.Bold;
        number.OutlineColor = Color.Hex("#3B2A7A");
        number.OutlineWidth = 4;
        number.RectTransform.Stretch(118, 0, 18, 0);

        iqScoreBar = rt;
        iqScoreText = number;
        number.Value = Digits(score);
        return rt;
    }
}
