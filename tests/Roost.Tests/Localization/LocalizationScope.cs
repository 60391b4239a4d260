using System.Globalization;
using Roost.Game.App;
using Roost.Platform;

namespace Roost.Tests.Localization;

/// <summary>
/// Keeps the process-wide settings a localisation test touches (UI culture, asset folder, the countdown
/// lookup) and puts them back afterwards. Optionally points the assets at a temp folder of tables.
/// </summary>
internal sealed class LocalizationScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;
    private readonly string _assets = AssetPaths.Root;
    private readonly Func<string, string> _localize = TimeManager.Localize;
    private string? _tempAssets;

    public LocalizationScope(string? uiCulture = null)
    {
        if (uiCulture is not null) CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(uiCulture);
        Resources.ClearCache();
    }

    /// <summary>Points the assets at a new temp folder holding only these tables (resource name to text).</summary>
    public LocalizationScope WithTables(params (string resource, string text)[] tables)
    {
        _tempAssets = Path.Combine(Path.GetTempPath(), "roost-loc-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_tempAssets, "Resources");
        Directory.CreateDirectory(resources);
        foreach (var (resource, text) in tables) File.WriteAllText(Path.Combine(resources, resource + ".csv"), text);
        AssetPaths.Root = _tempAssets;
        Resources.ClearCache();
        return this;
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        AssetPaths.Root = _assets;
        TimeManager.Localize = _localize;
        Resources.ClearCache();
        if (_tempAssets is not null)
        {
            try { Directory.Delete(_tempAssets, recursive: true); }
            catch (IOException) { }
        }
    }
}
