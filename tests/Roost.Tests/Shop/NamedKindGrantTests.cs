using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>
/// Reward kinds that share a number (97 to 141, and 4) are granted by the name a pack gives them: each name of a
/// pair owns its own skin from the shipped catalogs, while the number alone keeps its first name's meaning.
/// </summary>
public sealed class NamedKindGrantTests : BoardTestBase
{
    public NamedKindGrantTests() => SkinController.PackCatalog = new IAPDatabase();

    public override void Dispose()
    {
        SkinController.PackCatalog = null;
        base.Dispose();
    }

    private static DataContain Data => DataContain.Current;

    /// <summary>What a kind owns: a bird skin, a branch id or a theme id, by the shipped rows of exactly that name.</summary>
    private static (BirdSkin? bird, int? branch, int? theme) RowsOf(string name)
    {
        var kind = GiftKind.Named(name);
        return (Data.birdSkinDatabase.GetBirdSkinData(kind)?.birdSkin, Data.branchSkinDatabase.GetBranchSkinData(kind)?.id,
            Data.themeSkinDatabase.GetThemeData(kind)?.id);
    }

    private static bool HasRow(string name) => RowsOf(name) is var r && (r.bird is not null || r.branch is not null || r.theme is not null);

    /// <summary>Every number with two names where at least one name has a shipped row: (number, first name, second name).</summary>
    public static TheoryData<int, string, string> SharedNumbers()
    {
        var data = new TheoryData<int, string, string>();
        foreach (int v in Enumerable.Range(97, 45).Append(4))
        {
            var names = GiftTypeNames.AllNames((GiftType)v);
            if (names.Count == 2 && (HasRow(names[0]) || HasRow(names[1]))) data.Add(v, names[0], names[1]);
        }
        return data;
    }

    private static void Forget()
    {
        UseProfile.OwnedBirdSkin = [];
        UseProfile.CurrentBirdSkin = [];
        UseProfile.OwnedBranchSkin = [];
        UseProfile.OwnedThemeSkin = [];
    }

    private static (List<BirdSkin> birds, List<int> branches, List<int> themes) Owned() =>
        (UseProfile.OwnedBirdSkin ?? [], UseProfile.OwnedBranchSkin ?? [], UseProfile.OwnedThemeSkin ?? []);

    private static void AssertOwnsExactly(string name)
    {
        var (bird, branch, theme) = RowsOf(name);
        var (birds, branches, themes) = Owned();
        Assert.Equal(bird is null ? [] : [bird], birds);
        Assert.Equal(branch is null ? [] : [branch.Value], branches);
        Assert.Equal(theme is null ? [] : [theme.Value], themes);
    }

    /// <summary>A free pack read from catalog text naming that one kind, granted as at a level start.</summary>
    private static void GrantPackNaming(string name)
    {
        var json = $$$"""{"lstPacksNotInapp": [{"type": "BirdSkin_1_0_Pack", "typeBuy": "Free", "shortID": "test.{{{name}}}", "itemsResult": {"{{{name}}}": 1}}]}""";
        SkinController.PackCatalog = JsonSerializer.Deserialize<IAPDatabase>(json, CatalogFile.Options);
        SkinController.GrantFreePacks();
    }

    [Theory]
    [MemberData(nameof(SharedNumbers))]
    public void Each_name_of_a_shared_number_grants_its_own_skin_and_the_number_alone_keeps_its_first_name(int value, string first, string second)
    {
        Assert.NotEqual(RowsOf(first), RowsOf(second));
        foreach (var name in new[] { first, second })
        {
            Forget();
            GrantPackNaming(name);
            AssertOwnsExactly(name);
        }

        // The number alone (a stored ladder or an old record): the first name, or the only name with rows when the
        // first is itself a skin; a number whose first name is no skin (HappyScore, ...) grants none.
        Forget();
        Data.giftDatabase.Claim((GiftType)value, 1, Reason.none, false);
        string? meant = value == 4 ? null
            : HasRow(first) ? first
            : GiftDatabase.IsSkinName(first) ? second : null;
        if (meant is null) Assert.Equal((0, 0, 0), (Owned().birds.Count, Owned().branches.Count, Owned().themes.Count));
        else AssertOwnsExactly(meant);
    }

    [Fact]
    public void Pack_contents_keep_two_names_of_one_number_apart_and_write_them_back_by_name()
    {
        var json = """{"CyberpunkBranch": 1, "BranchGhost": 1, "RandomSkin": 2, "BirdSkinChristmasReindeer": 1, "Coin": 5}""";
        var contents = JsonSerializer.Deserialize<PackContents>(json, CatalogFile.Options)!;

        Assert.Equal(["CyberpunkBranch", "BranchGhost", "RandomSkin", "BirdSkinChristmasReindeer", "Coin"], contents.Keys.Select(k => k.Name));
        Assert.Equal(GiftType.BranchGhost, contents.Keys.ElementAt(1).Type);
        Assert.Equal(2, contents[GiftType.RandomSkin]); // 4 alone means a random skin
        Assert.Equal(1, contents[GiftKind.Named("BirdSkinChristmasReindeer")]);
        Assert.Equal(json.Replace(" ", ""), JsonSerializer.Serialize(contents, CatalogFile.Options).Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<PackContents>("""{"BranchGhosts": 1}""", CatalogFile.Options));
    }
}
