using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

public class TitleSceneTests
{
    [Fact]
    public void The_title_shows_the_name_and_play_sends_the_birds_round_and_home()
    {
        using var host = new HeadlessHost();
        GameEntry.Configure();
        host.Start(TitleScene.Name);
        Assert.Contains("Roost", host.VisibleTexts());
        Assert.Contains("Play", host.VisibleTexts());
        // The counters read the profile and follow its changes.
        Assert.Contains(5000.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture), host.VisibleTexts());
        Roost.Game.Data.UseProfile.Gem = 42;
        host.Frame();
        Assert.Contains("42", host.VisibleTexts());

        var bird = host.Find("Branch/Bird0")!.Transform;
        var home = bird.LocalPosition;
        host.Step(3f); // an idle hop or two come and go
        Assert.True(host.Click("PlayButton"));
        host.Step(0.8f);
        Assert.True(bird.LocalPosition.Y > home.Y + 1f);
        host.Step(3f);
        Assert.Equal(home.X, bird.LocalPosition.X, 3);
        Assert.Equal(home.Y, bird.LocalPosition.Y, 3);
    }
}
