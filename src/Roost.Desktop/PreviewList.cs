/*
 * Pairs preview names with one-line descriptions and renders the pairs as padded console text or
 * as a Markdown table. The caller supplies the names, so they decide which rows appear and in what
 * order, while the Lines table only supplies the wording. Both renderers get their rows from All,
 * so a change there shows in the console and on the page alike. Program.Main asks Requested before
 * it checks or takes the other preview options, then prints Text over the keys of
 * PopupPreview.Popups and exits with 0. Nothing here is modified once the table is built, so the
 * methods can be called in any order.
 */
using System.Text;

namespace Roost.Desktop;

/// <summary>
/// What each <c>--show-popup</c> name shows, one line each. <c>--show-popup list</c> prints them, and
/// <c>docs/previews.md</c> is written from the same lines (a test keeps the two equal). A name without its line
/// here is listed as such, and that test fails until it has one.
/// </summary>
public static class PreviewList
{
    /// <summary>The name that lists the previews instead of opening one.</summary>
    public const string ListName = "list";

    /// <summary>
    /// All uses this text when TryGetValue finds no entry. An indexer lookup there would throw on
    /// the first undescribed name and lose the whole list, whereas this keeps the row and lets the
    /// gap be seen in both outputs.
    /// </summary>
    public const string Missing = "(no line yet)";

    /// <summary>
    /// Keys compare without regard to case, so "Confirm" finds "confirm". Because the entries use
    /// the indexer form, a repeated key does not throw: the later line silently replaces the
    /// earlier one. Keep each value on a single line, since a line break would split its row in
    /// both outputs. Backticks are allowed: the page shows them as code and the console prints them
    /// as they stand. Some lines lean on a neighbour ("the same answered Buy"), and they read
    /// correctly only if the caller's names come in a matching order; the order written here does
    /// not set the output order.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Lines = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["confirm"] = "the message box with one button (the connection-error text)",
        ["confirm-yes-no"] = "the message box with two buttons (the server-or-local question)",
        ["waiting"] = "the waiting popup with its spinner",
        ["credit"] = "the credits",
        ["privacy"] = "the privacy dialog",
        ["tracking"] = "the tracking request",
        ["rate"] = "the rate prompt",
        ["reward"] = "the reward popup with six mixed rewards",
        ["ad"] = "the placeholder full-screen ad the ads stand-in shows for an interstitial",
        ["hub"] = "the features hub",
        ["hub-notice"] = "the hub with its home-decoration button tapped: its coming-soon notice",
        ["hub-link"] = "the hub with its community button tapped: the group page opens, or the button says it can't",
        ["login-suggestion"] = "the login suggestion",
        ["login-suggestion-name"] = "the same for a player still carrying the default name: the name entry shows",
        ["social-sign-in"] = "the social network's sign-in dialog",
        ["login-choice"] = "the \"Sever\"/\"Local\" choice of an already linked social account",
        ["avatar-picker"] = "the avatar picker",
        ["socket-one-device"] = "the backend socket client logged in on its in-process stand-in, then the same account logging in elsewhere: the level is left for the decoration room, where the one-device warning shows and its button quits",
        ["socket-ban-clear"] = "a ban answer that asks to delete the device's data: the player is asked first",
        ["player-card"] = "the hub with a gold-rank player's card",
        ["iq-ranking"] = "the IQ ranking with sample players; with `ROOST_SERVER` set, the server's real players",
        ["iq-ranking-local"] = "the IQ ranking's local board with sample players; with `ROOST_SERVER` set, the server's real players",
        ["congratulation"] = "the congratulation popup offering the first checkpoint's bird, house and theme",
        ["win-accum"] = "the win popup as after winning level 8: the accumulation bar runs from 40% to 60%",
        ["settings"] = "the settings",
        ["language"] = "the language choice",
        ["quests"] = "the daily quests, started for the preview",
        ["quests-progress"] = "the daily quests started for the preview, the first one finished (its Claim shows), one step done on the others",
        ["currency-shop"] = "the currency shop on its gems",
        ["currency-shop-coins"] = "the currency shop on its coins",
        ["purchase"] = "a gem pack tapped in the currency shop: the store's purchase dialog",
        ["purchase-reward"] = "the same answered Buy: the pack's reward popup",
        ["event-connect"] = "the connect-pairs event popup with a gift ready to claim",
        ["event-connect-progress"] = "the connect-pairs event popup half way up its reward ladder",
        ["event-connect-complete"] = "the connect-pairs event popup with the ladder finished",
        ["event-connect-owned"] = "a player who finished an earlier ladder and owns its prizes: their cells show the replacement rewards",
        ["event-connect-play"] = "a connect-pairs round started: board, clock, feathers, retry",
        ["event-connect-first"] = "a new player's popup with today's free turns used: the hand at the play button and the free-turn countdown",
        ["event-connect-tutorial"] = "the tutorial board with its hand over the first feather bird; `--after 6`",
        ["event-connect-path"] = "a pair tapped and the game frozen while its heart trail draws",
        ["event-connect-ladder"] = "five pairs played, feather birds first: the feathers reach the counter and fill the score bar; `--after 14`",
        ["event-connect-win"] = "the tutorial board played to the end, frozen on its cleared banner; `--after 20`",
        ["event-connect-stuck"] = "a board whose last birds can't be joined: the stuck banner and the retry hand",
        ["event-triple"] = "the triple-match event popup",
        ["event-triple-play"] = "a triple-match round played by the level solver's taps: a board mid-game; with `--after 5` a triple leaving and its feather flying",
        ["event-triple-hatch"] = "a fresh triple-match board, its eggs broken",
        ["event-triple-flight"] = "three birds tapped in quick succession, the game frozen while they fly in over their nests",
        ["event-triple-lose"] = "six different birds in the row: the lost board with the retry hand",
        ["event-triple-win"] = "a round left with feathers: the round-end popup",
        ["event-triple-tutorial"] = "a new player's tutorial level with the hand",
        ["event-turn-shop"] = "play pressed with no turn: the turn shop",
        ["event-triple-howto"] = "the how-to popup with its three painted pictures",
        ["hub-event"] = "the hub while an event runs, with the event's tile",
        ["versus-match"] = "the matchmaking popup and then a match: without `ROOST_SERVER` the stand-in opponent takes the other seat three seconds after the player's room is made and plays its own copy of the waves; with it, a second window with the same option meets this one through the server's lobby",
        ["versus-matchmaking"] = "the matchmaking popup searching, its time counting; without `ROOST_SERVER` nobody comes; with it, each window logs in with a fresh account and two windows find each other, fill each other's card and go on to the match",
        ["versus-home-fight"] = "the versus home with its fight button pressed: the matchmaking popup over the home",
        ["versus-win"] = "the win popup of a match the opponent gave up",
        ["versus-lose"] = "the loss popup of a match that lost its connection",
        ["versus-draw"] = "the draw popup",
        ["versus-rankup"] = "a win from Iron Five into Bronze One: the win popup, a second later the rank-up popup with its six-second reveal; `--after 10` for its end",
        ["versus-rankup-grade"] = "a win into the next grade of the same rank: both ranks at once",
        ["versus-season-end"] = "the season-end popup of the versus home",
        ["versus-result"] = "the same as `versus-win`",
        ["versus-cooldown"] = "the match against the bot with its replay button pressed once play runs: the rebuilt wave and the cooldown over the button; `--after 13`",
        ["versus-home"] = "the versus home entered through its gate: a Bronze player with three of five free tickets, so the free-ticket countdown runs, and the season countdown",
        ["versus-ticket-shop"] = "the versus ticket shop from the home's ticket button",
        ["versus-no-tickets"] = "fight pressed with no ticket: the ticket shop instead of matchmaking",
        ["versus-leaderboard"] = "the versus leaderboard panel over forty sample players with medals, flags and rank frames, the player thirteenth in the own row",
        ["feed-bird"] = "the first care bird, made weak, in its feed popup",
        ["rescue-bird"] = "the same bird sick, in its rescue popup",
        ["care-banner"] = "the banner of a care bird turning weak while the game runs",
        ["care-full"] = "the full-screen notice of a sick bird",
        ["home-decor"] = "the decoration room, entered through its entry, with four perched care birds",
        ["decor-shop"] = "the decor shop on its tables",
        ["decor-shop-bought"] = "a table bought in the shop: it stands in the room and its hearts fly to the counter",
        ["bird-panel"] = "the bird panel of the first care bird",
        ["bird-evolve"] = "the evolve popup of a bird at the top of its first star",
        ["watch-bird"] = "the bird's watch popup with its four moves",
        ["happy-ranking"] = "the happy-score ranking with sample players",
        ["decor-help"] = "the room's help on its second page",
        ["decor-tut-bird"] = "the room's lesson, the first entry: the hand on the first bird, the rest locked",
        ["decor-tut-feed"] = "the room's lesson, its panel: the pulsing hand on feed, the upgrades under a blind",
        ["decor-tut-upgrade"] = "the room's lesson after the first feed: the arrow on the coin upgrade",
        ["decor-tut-table"] = "the room's lesson: the hand on the table's tag",
        ["decor-tut-shop"] = "the room's lesson: the shop's blind with the first table above it and the hand on its price",
        ["decor-tut-sofa"] = "the room's lesson: the sofa's mark",
        ["decor-tut-rank"] = "the room's lesson: the hand on the ranking",
        ["decor-confirm"] = "a decoration popup nothing in the game opens yet: a sofa's purchase confirmation",
        ["decor-items"] = "a decoration popup nothing in the game opens yet: the decorations list",
        ["decor-room"] = "a decoration popup nothing in the game opens yet: the rooms list",
        ["select-room"] = "a decoration popup nothing in the game opens yet: the choice of room",
        ["care-games"] = "the choice of care game with the day's tickets",
        ["care-groom"] = "the grooming care game mid-run; its feathers ride on the bird's bones",
        ["care-music"] = "the music care game mid-run",
        ["care-shower"] = "the shower care game mid-run",
        ["care-shower-doors"] = "the shower's sliding doors caught half open",
        ["care-groom-end"] = "the grooming game's end popup after a won run",
        ["care-shower-end"] = "the shower game's end popup after a won run",
        ["care-music-end"] = "a music run left early: \"Failed\", back and retry",
        ["ticket-shop"] = "the care-ticket shop, with the day's videos left",
        ["ticket-shop-spent"] = "the care-ticket shop with the day's videos spent (the countdown to the next server day)",
        ["shop"] = "the skin shop on its bird tab, with the starter and remove-ads packs on offer",
        ["shop-branch"] = "the skin shop on its house tab",
        ["shop-theme"] = "the skin shop on its theme tab",
        ["shop-pack"] = "the skin shop on its pack tab",
        ["shop-owned"] = "the bird tab's owned list",
        ["shop-owned-branch"] = "the house tab's owned list, each owned house once",
        ["shop-owned-theme"] = "the theme tab's owned list, each owned theme once",
        ["shop-sale-reset"] = "the daily sale row after \"Reset now\": its video watched, the row drawn anew; `--after 14` for it settled",
        ["shop-video-rows"] = "the bird tab of a level-12 player: the video skins with the level each unlocks at",
        ["shop-video"] = "a bird skin of the shop list tapped, its video watched: the skin's reward popup",
        ["shop-video-equip"] = "the same, then the skin selected and the shop closed: the board's birds of that colour wear it; add `--level 12` for a board of several colours",
        ["inapp"] = "the in-app shop",
        ["pack-item"] = "the level screen's pack button with its countdown",
        ["pack-buy"] = "the starter pack's popup, its buy button tapped: the store's purchase dialog",
        ["pack-buy-reward"] = "the same answered Buy: the pack's reward popup",
        ["pack-starter"] = "the starter pack's popup",
        ["pack-no-ads"] = "the remove-ads pack's popup",
        ["pack-three-birds"] = "the three-bird pack's popup",
        ["pack-weekend"] = "the first weekend pack's popup",
        ["pack-weekend2"] = "the second weekend pack's popup",
        ["pack-weekend3"] = "the third weekend pack's popup",
        ["pack-set"] = "the skin set pack's popup",
        ["pack-two-houses"] = "the two-house pack's popup",
        ["pack-house-theme"] = "the house-and-theme pack's popup",
        ["pack-black-friday"] = "the first Black Friday pack's popup, counting down to a campaign end three days ahead",
        ["pack-black-friday2"] = "the second Black Friday pack's popup, counting down to a campaign end three days ahead",
        ["pack-christmas"] = "the first Christmas pack's popup, counting down to a campaign end three days ahead",
        ["pack-christmas2"] = "the second Christmas pack's popup, counting down to a campaign end three days ahead",
        ["pack-christmas3"] = "the third Christmas pack's popup, counting down to a campaign end three days ahead",
        ["pack-halloween"] = "the first Halloween pack's popup, counting down to a campaign end three days ahead",
        ["pack-halloween2"] = "the second Halloween pack's popup, counting down to a campaign end three days ahead",
        ["seasonal-pack"] = "no game flow starts it yet: the Christmas campaign switched on by remote values for the run, from two days ago to five days ahead: its packs on offer on the pack item and its popup open",
        ["seasonal-pack-halloween"] = "the same for the Halloween campaign",
        ["seasonal-pack-black-friday"] = "the same for the Black Friday campaign",
        ["review-carousel"] = "no game flow starts it yet: the product carousel for store reviews, its button switched on for this build and tapped",
    };

    /// <summary>Whether the command line asks for the list (<paramref name="flag"/> <c>list</c>).</summary>
    public static bool Requested(string[] args, string flag)
    {
        // The flag must match a whole argument exactly, case included, so a joined form such as
        // flag=list is not recognised. Only the first occurrence is looked at: with the flag given
        // first with "ad" and later with "list", i points at the first one and the answer is
        // false. IndexOf gives -1 when the flag is absent.
        int i = Array.IndexOf(args, flag);
        // The order of the tests matters. Without i >= 0, an absent flag would give -1 + 1 = 0 and
        // the first argument would be read as the flag's value, so a lone "list" would count as a
        // request. The length test covers a flag that comes last: with one argument i is 0, 1 < 1
        // is false, and Main goes on to its later checks instead of indexing past the end. Unlike
        // the flag, the value may be in any case, so "LIST" works.
        return i >= 0 && i + 1 < args.Length && string.Equals(args[i + 1], ListName, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Every preview name with its line, in the order the names are offered.</summary>
    public static IEnumerable<(string Name, string Line)> All(IEnumerable<string> names) =>
        names.Select(n => (n, Lines.TryGetValue(n, out var line) ? line : Missing));

    /// <summary>What <c>--show-popup list</c> prints: one name and its line per row.</summary>
    public static string Text(IEnumerable<string> names)
    {
        // The rows are walked twice, once for the width and once for the output, and All is a lazy
        // query. The list makes the lookups run once and keeps both passes on the same rows, even
        // if the caller's sequence can be enumerated only once.
        var all = All(names).ToList();
        // The width comes from the names passed in, not from the whole table, so a short selection
        // gets a narrow column. At least one name is needed, because Max throws on an empty
        // sequence of numbers.
        int width = all.Max(p => p.Name.Length);
        var sb = new StringBuilder();
        // Descriptions line up because each name is padded to the longest one before two more
        // spaces are added. With "ad" and "hub-link" the width is 8: "ad" gets six spaces of
        // padding, "hub-link" none, and both descriptions start at offset 10. The separate two
        // spaces are what keeps the longest name apart from its line.
        foreach (var (name, line) in all) sb.Append(name.PadRight(width)).Append("  ").Append(line).Append('\n');
        // The last row already ends in a newline, which is why Main prints this with Write;
        // WriteLine would add an empty line at the end.
        return sb.ToString();
    }

    /// <summary>The page <c>docs/previews.md</c>, written from the same lines.</summary>
    public static string Markdown(IEnumerable<string> names)
    {
        // No column is padded here, so one pass over the names is enough and no list is needed. An
        // empty sequence is fine too: it gives the introduction and a table header without rows.
        var sb = new StringBuilder();
        // Line ends are written as \n throughout instead of with AppendLine, which would use the
        // platform's own line end. The generated text is therefore identical on each system, as a
        // comparison with a stored page needs.
        sb.Append("# Previews\n\n");
        // This paragraph is plain text, not built from PopupPreview.Flag or ListName. If the
        // option, the project path, the test or the environment variable is renamed, the wording
        // here has to be changed by hand. The single \n inside it only wraps the source; Markdown
        // still reads one paragraph.
        sb.Append("`dotnet run --project src/Roost.Desktop -- --show-popup NAME` opens one of these over the level scene once it has\n");
        // The link is relative, so it resolves against the folder the page is kept in and would
        // break if the page moved away from its neighbour.
        sb.Append("loaded, on a throwaway copy of the player data (see [running the game](running-the-game.md)); `--show-popup list`\n");
        sb.Append("prints this list. This page is written from that list by a test (`PreviewListTests`); run it with\n");
        // The double \n leaves a blank line that ends the paragraph. Without it, some Markdown
        // renderers would take the table header as more of the same text.
        sb.Append("`ROOST_WRITE_DOCS=1` to write the page again after adding a preview.\n\n");
        // The dashed row must have as many cells as the header for the table to be recognised.
        // Adding a column means changing the header, this row and the row built in the loop
        // together.
        sb.Append("| name | what it shows |\n| --- | --- |\n");
        // A bare | in a description would end its cell early, so it is written as \|: "a|b"
        // becomes "a\|b". The name is put between backticks without escaping, so a preview name
        // must contain neither a pipe nor a backtick. Backticks in the description pass through
        // unchanged and become code on the page.
        foreach (var (name, line) in All(names)) sb.Append("| `").Append(name).Append("` | ").Append(line.Replace("|", "\\|")).Append(" |\n");
        // The text is only returned; storing or comparing the page is left to the caller. It ends
        // with one newline after the last row, which counts in an exact comparison.
        return sb.ToString();
    }
}
