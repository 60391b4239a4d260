/*
 * Checks the order in which Config looks for a credential: the environment variable, then the
 * player's file in the data folder, then the shipped file in the assets folder. The constructor
 * points the assets root at an empty folder, and the tests write settings files there or in the
 * data folder. A changed file needs GameSettings.Reload() before it is read; the variable is
 * picked up without it.
 */
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Data;

/// <summary>Credentials of <see cref="Config"/> come from the settings sources, never from the code or the log.</summary>
public sealed class ConfigSettingsTests : IDisposable
{
    private const string KeyVariable = "ROOST_ADS_MEDIATION_APP_KEY";
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Captured before the constructor replaces the root, so that Dispose can put it back.
    /// </summary>
    private readonly string _assetsRoot = AssetPaths.Root;
    private readonly string _assets;

    public ConfigSettingsTests()
    {
        _assets = Path.Combine(_host.DataFolder, "assets");
        Directory.CreateDirectory(_assets);
        AssetPaths.Root = _assets;
        // A value left in the environment would win over both files.
        Environment.SetEnvironmentVariable(KeyVariable, null);
        GameSettings.Reload();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(KeyVariable, null);
        AssetPaths.Root = _assetsRoot;
        // The reload comes after the root is restored, so later tests do not see settings read
        // from this test's folder.
        GameSettings.Reload();
        _host.Dispose();
    }

    private void Write(string folder, string json) => File.WriteAllText(Path.Combine(folder, GameSettings.FileName), json);

    [Fact]
    public void Credentials_come_from_the_shipped_file_then_the_player_file_then_the_environment()
    {
        Assert.Equal("", Config.adsMediationAppKey);

        Write(_assets, "{\"ads_mediation_app_key\": \"111111111\", \"keystore_pass\": \"ks\", \"keyalias_pass\": \"ka\"}");
        GameSettings.Reload();
        Assert.Equal(("111111111", "ks", "ka"), (Config.adsMediationAppKey, Config.keystorePass, Config.keyaliasPass));

        // The unquoted number is still read as text. This file has no keystore_pass, and "ks"
        // survives below, so files override key by key and not as a whole.
        Write(_host.DataFolder, "{\"ads_mediation_app_key\": 222222222}");
        GameSettings.Reload();
        Assert.Equal(("222222222", "ks"), (Config.adsMediationAppKey, Config.keystorePass));

        Environment.SetEnvironmentVariable(KeyVariable, "333333333");
        Assert.Equal("333333333", Config.adsMediationAppKey);
    }

    [Fact]
    public void A_broken_settings_file_is_skipped_without_its_values_in_the_log()
    {
        Write(_assets, "{\"keystore_pass\": \"shipped-secret\"}");
        Write(_host.DataFolder, "{\"keystore_pass\": \"player-secret\", ");
        GameSettings.Reload();
        using var log = new LogCapture();

        Assert.Equal("shipped-secret", Config.keystorePass);

        var line = Assert.Single(log.Lines);
        Assert.Contains(_host.DataFolder, line.text);
        // Both passwords contain this word, so one check covers both files.
        Assert.DoesNotContain("secret", line.text);
    }
}
