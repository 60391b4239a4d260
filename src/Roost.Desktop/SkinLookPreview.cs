using System.Globalization;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;

namespace Roost.Desktop;

/// <summary>
/// "--theme ID", "--branch ID" and "--bird-skin N" dress the level in a theme, a branch skin and, for every bird
/// colour, skin N ("skin-" + (N + 1)) before the game starts ("--bird-skin 8,30,33" gives the colours those skins
/// in turn, to see several on one board), on the throwaway copy of the player data (see
/// <see cref="PreviewDataFolder"/>): the skins are owned and equipped there, never in the player's own data.
/// </summary>
public sealed class SkinLookPreview
{
    public const string Usage = "  --theme ID    equip theme ID (on a copy of the player data)\n  --branch ID   equip branch skin ID (on a copy)\n  --bird-skin N every bird colour wears its skin N; N,M,... gives the colours those skins in turn (on a copy)";

    /// <summary>The highest bird skin the birds carry.</summary>
    public static int MaxBirdSkin => Roost.Game.App.Art.BirdOutfits.LastSkin;

    public int? Theme, Branch;

    /// <summary>The skins the colours wear in turn; null: not asked for.</summary>
    public int[]? BirdSkins;

    public static bool TryTake(ref string[] args, out SkinLookPreview? look, out string? error)
    {
        look = null;
        error = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is not ("--theme" or "--branch" or "--bird-skin")) { rest.Add(flag); continue; }
            bool bird = flag == "--bird-skin";
            string? given = i + 1 < args.Length ? args[i + 1] : null;
            int n = 0;
            int[]? skins = null;
            bool ok = given is not null && (bird
                ? (skins = ParseSkins(given)) is not null
                : int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out n) && Enum.IsDefined(typeof(ThemeType), n));
            if (!ok)
            {
                string what = bird ? $"a bird skin from 0 to {MaxBirdSkin}" : "a theme id (0 to 61, not 22)";
                error = $"{flag} needs {what}{(given is null ? "" : $" (not '{given}')")}";
                return false;
            }
            look ??= new SkinLookPreview();
            if (flag == "--theme") look.Theme = n;
            else if (flag == "--branch") look.Branch = n;
            else look.BirdSkins = skins;
            i++;
        }
        args = rest.ToArray();
        return true;
    }

    /// <summary>Owns and equips the asked-for skins in the copy's store, before the level scene reads them.</summary>
    public void Install()
    {
        if (Theme is { } theme)
        {
            UseProfile.OwnedThemeSkin = With(UseProfile.OwnedThemeSkin, 0, theme);
            UseProfile.CurrentTheme = theme;
        }
        if (Branch is { } branch)
        {
            UseProfile.OwnedBranchSkin = With(UseProfile.OwnedBranchSkin, 0, branch);
            UseProfile.CurrentBranchSkin = branch;
        }
        if (BirdSkins is { Length: > 0 } skins)
        {
            var owned = UseProfile.OwnedBirdSkin ?? new List<Roost.Game.Data.BirdSkin>();
            var worn = new List<Roost.Game.Data.BirdSkin>();
            for (int bird = 1; bird <= LevelFile.NumBirdModels; bird++)
            {
                var s = new Roost.Game.Data.BirdSkin(bird, skins[(bird - 1) % skins.Length]);
                if (!owned.Contains(s)) owned.Add(s);
                worn.Add(s);
            }
            UseProfile.OwnedBirdSkin = owned;
            UseProfile.CurrentBirdSkin = worn;
        }
    }

    // "N" or "N,M,...", each from 0 to the last skin; null when any is not.
    private static int[]? ParseSkins(string text)
    {
        var parts = text.Split(',');
        var skins = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out skins[i]) || skins[i] > MaxBirdSkin) return null;
        return skins;
    }

    private static List<int> With(List<int>? list, params int[] ids)
    {
        list ??= new List<int>();
        foreach (int id in ids)
            if (!list.Contains(id)) list.Add(id);
        return list;
    }
}
