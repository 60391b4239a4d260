using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/games/roost-data", "/xdg", "/games/roost-data")]
    [InlineData(null, "/xdg/data", "/xdg/data/Roost")]
    [InlineData("", "/xdg/data", "/xdg/data/Roost")]
    [InlineData(null, "relative/xdg", "/home/pip/.local/share/Roost")]
    [InlineData(null, null, "/home/pip/.local/share/Roost")]
    public void Default_data_folder_follows_the_environment(string? roostDir, string? xdgDataHome, string expected)
    {
        var env = new Dictionary<string, string?> { ["ROOST_DATA_DIR"] = roostDir, ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, DataFolders.ResolveDefault(name => env.GetValueOrDefault(name), "/home/pip"));
    }
}
