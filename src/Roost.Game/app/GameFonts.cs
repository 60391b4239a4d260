using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>The game's two faces, from assets/fonts.</summary>
public static class GameFonts
{
    private static Font? _bold;

    /// <summary>The heavy face for titles and buttons; the regular face when the file is missing.</summary>
    public static Font Bold => _bold ??= Load("NotoSans-Bold");

    public static Font Regular => Font.Default;

    private static Font Load(string name)
    {
        var path = Path.Combine(AssetPaths.Root, "fonts", name + ".ttf");
        if (File.Exists(path)) return new Font(name, path);
        Log.Warning($"Font '{path}' is missing; using the default face");
        return Font.Default;
    }
}
