using Roost.Platform.RaylibBackend;
using Roost.Platform.Rendering;

namespace Roost.Tests.Fonts;

/// <summary>Chinese characters take the traditional face of the CJK collection while the language writes them.</summary>
public sealed class HanScriptTests : IDisposable
{
    private const string SystemCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    public void Dispose() => HanScript.Traditional = false;

    [Theory]
    [InlineData(false, " SC")]
    [InlineData(true, " TC")]
    public void Han_text_is_shaped_with_the_face_of_the_current_script(bool traditional, string familyEnd)
    {
        if (!File.Exists(SystemCjk)) return; // no CJK collection on this machine: nothing to choose between
        using var shaper = new TextShaper(Path.Combine(Roost.Tests.Window.StandInAssets.RepoAssets(), "fonts", "NotoSans-Regular.ttf"));

        HanScript.Traditional = traditional;
        var line = shaper.Shape("設定語言", null);

        Assert.NotNull(line);
        Assert.EndsWith(familyEnd, line!.Runs.Single().Face.Family, StringComparison.Ordinal);
    }
}
