/*
 * Boots the game from its own first scene with the network reported unreachable, waits for the
 * gameplay scene to finish fading in, and fails with the text of each captured log line that
 * starts with "Resource not found".
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;

namespace Roost.Tests.Boot;

/// <summary>A start to the first level finds every picture it asks for.</summary>
public sealed class StartPicturesTests : BootTestBase
{
    [Fact]
    public void A_start_to_the_first_level_loads_no_missing_picture()
    {
        using var log = new LogCapture();
        NetworkReachability.Probe = () => false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);

        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == SceneName.GAME_PLAY && !Host.Engine.Scenes.IsFading, 10));
        // One more second of frames lets pictures requested just after the fade reach the log too.
        Host.Step(1f);
        var missing = log.Lines.Where(l => l.text.StartsWith("Resource not found", StringComparison.Ordinal)).Select(l => l.text).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
