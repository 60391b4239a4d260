/*
 * Reads each supported language's CSV table from the resources folder and checks that it has the
 * keys listed in HomeDecorText.All.
 */
using Roost.Game.App;
using Roost.Game.HomeDecor;
using Roost.Platform;

namespace Roost.Tests.HomeDecor;

/// <summary>The room's own texts are in every language's table.</summary>
public sealed class HomeDecorTextTests
{
    public static TheoryData<string> Languages => new(LocalizeService.SupportedLanguage);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_room_text_has_its_line_in_every_table(string language)
    {
        var file = Path.Combine(AssetPaths.ResourcesRoot, LocalizeService.ResourceNameOf(language) + ".csv");
        var rows = LocalizationCsv.ReadRows(File.ReadAllText(file), out var problem);
        Assert.Null(problem);
        // The first row is skipped as the header. A key counts only if its row has two columns and
        // non-empty text, so a blank translation fails.
        var keys = rows.Skip(1).Where(r => r.Count == 2 && r[1].Length > 0).Select(r => r[0]).ToHashSet(StringComparer.Ordinal);

        Assert.All(HomeDecorText.All, k => Assert.Contains(k, keys));
    }
}
