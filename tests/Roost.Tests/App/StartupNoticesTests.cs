using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Tests.Puzzle;

namespace Roost.Tests.App;

/// <summary>The booted game with notices posted by key: they show over the level, once each, one at a time.</summary>
public sealed class StartupNoticesTests : CampaignTestBase
{
    public StartupNoticesTests() => StartupNotices.Clear();

    public override void Dispose()
    {
        StartupNotices.Clear();
        base.Dispose();
    }

    private static NoticeBox? OpenBox() =>
        GameObject.FindObjectOfType<NoticeBox>() is { } box && IsOpen(box) ? box : null;

    private void CloseWithOk()
    {
        // Once the panel has popped in, as a player would tap it.
        Host.Step(BaseBox.AppearDuration + 0.1f);
        Assert.True(Host.Click("OkButton"));
        Host.StepFrames(3);
    }

    [Theory]
    [InlineData(false, "English", "Your progress can't be saved this time")]
    [InlineData(false, "French", "Ta progression ne peut pas être enregistrée")]
    [InlineData(true, "Japanese", "今回は進行状況を保存できません")]
    public void A_notice_shows_over_the_level_in_the_chosen_language_once(bool postWhenLevelIsUp, string language, string start)
    {
        DeviceStore.SetString(Roost.Game.App.Localization.LanguageKey, language);
        if (!postWhenLevelIsUp) StartupNotices.Post(StartupNotices.DataTemporary);
        Boot();
        WaitForLevel(1);
        if (postWhenLevelIsUp)
        {
            Assert.Null(OpenBox());
            StartupNotices.Post(StartupNotices.DataTemporary);
            Host.Frame();
        }

        var box = OpenBox();
        Assert.NotNull(box);
        Assert.Equal(StartupNotices.DataTemporary, box.Key);
        Assert.StartsWith(start, box.messageText!.Value);
        Assert.Contains(box.messageText.Value, Host.VisibleTexts());
        Assert.Empty(StartupNotices.Pending);

        CloseWithOk();
        Assert.Null(OpenBox());
        // The level again (as after a scene change): nothing is left to show.
        SceneManager.LoadScene(SceneName.GAME_PLAY);
        Host.Step(1f);
        Assert.Null(OpenBox());
    }

    [Fact]
    public void Two_notices_show_one_after_the_other_in_the_order_posted()
    {
        StartupNotices.Post(StartupNotices.ProgressLost);
        StartupNotices.Post(StartupNotices.DataTemporary);
        StartupNotices.Post(StartupNotices.ProgressLost); // already waiting: not twice
        Boot();
        WaitForLevel(1);

        var shown = new List<string>();
        for (var box = OpenBox(); box is not null; box = OpenBox())
        {
            shown.Add(box.Key);
            Assert.Single(GameObject.FindObjectsOfType<NoticeBox>(), IsOpen);
            Assert.True(shown.Count <= 3, "the notices never stop: " + string.Join(", ", shown));
            CloseWithOk();
        }
        Assert.Equal([StartupNotices.ProgressLost, StartupNotices.DataTemporary], shown);
        Assert.Empty(StartupNotices.Pending);
    }
}
