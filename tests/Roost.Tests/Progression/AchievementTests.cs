/*
 * Drives AchievementController with posted events and checks which achievements become claimable
 * and what is stored. Start builds the controller on the current headless host, so a host must
 * exist first. The host keeps its data in a folder owned by the test, and a restart is played by
 * disposing it and opening another on the same folder. Profile values that a handler reads have to
 * be set before the event is posted.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Progression;

/// <summary>The achievement tracker over the shipped catalog, on a host whose device store outlives a restart.</summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests neither share stored
    /// progress nor inherit it from an earlier run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-achievements-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart test puts a second host in its place and Dispose must then
    /// release that one.
    /// </summary>
    private HeadlessHost _host;

    public AchievementTests() => _host = new HeadlessHost(_folder);

    public void Dispose()
    {
        // The host goes first, since it may still hold files in the folder. A folder that cannot
        // be deleted is left behind instead of failing a test that has passed.
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The object is kept across scene loads, which the end of the restart test relies on. Init is
    /// called here, so stored records must be in the profile before Start.
    /// </summary>
    private static AchievementController Start()
    {
        var go = new GameObject("Achievements");
        EngineObject.DontDestroyOnLoad(go);
        var achievements = go.AddComponent<AchievementController>();
        achievements.Init();
        return achievements;
    }

    /// <summary>
    /// Single also fails the test if the record is missing or present twice.
    /// </summary>
    private static bool CanClaim(AchievementController a, AchievementId id) => a.achievementData.Single(r => r.id == id).isCanClaim;

    /// <summary>
    /// Sorted by id, so the expected arrays do not depend on the order of the records.
    /// </summary>
    private static AchievementId[] Claimable(AchievementController a) =>
        a.achievementData.Where(r => r.isCanClaim).Select(r => r.id).Order().ToArray();

    [Fact]
    public void The_catalog_holds_the_21_achievements_in_order_each_with_a_reward()
    {
        var a = Start();
        // Comparing with the whole enum catches a missing, repeated or misplaced record in one go.
        Assert.Equal(Enum.GetValues<AchievementId>(), a.achievementData.Select(r => r.id));
        Assert.All(a.achievementData, r => Assert.True(r.rewardList.Count > 0 && r.rewardList.All(g => g.amount > 0)));
        Assert.Empty(Claimable(a));
    }

    [Fact]
    public void Achievements_count_their_events_and_persist_across_a_restart()
    {
        var a = Start();
        // Stars and happy points keep their highest value: 3 then 1 stays 3, and 150 then 120
        // stays 150. A text where a number is expected changes nothing.
        EventDispatcher.PostEvent(EventID.UPSTAR_BIRD, 3);
        EventDispatcher.PostEvent(EventID.UPSTAR_BIRD, 1);
        EventDispatcher.PostEvent(EventID.UPDATE_HAPPY_POINT, 150);
        EventDispatcher.PostEvent(EventID.UPDATE_HAPPY_POINT, 120);
        EventDispatcher.PostEvent(EventID.UPDATE_HAPPY_POINT, "a lot");
        // This event carries no number; the tracker takes the count from the owned list, so the
        // list is set first.
        UseProfile.OwnedBranchSkin = new List<int> { 1, 2, 3, 4, 5 };
        EventDispatcher.PostEvent(EventID.OWN_BRANCH_SKIN);
        Assert.Equal((3, 150, 5), (a.Tracker.birdMaxStar, a.Tracker.maxHappyPoint, a.Tracker.branchSkin));
        // Three stars complete the steps for 1, 2 and 3 together, and 150 points pass the 100
        // mark. Five houses are tracked but not yet enough for a reward.
        var expected = new[] { AchievementId.UpdateBirdStar1, AchievementId.UpdateBirdStar2, AchievementId.UpdateBirdStar3, AchievementId.MaxHappyScore100 };
        Assert.Equal(expected, Claimable(a));
        // Summed before the restart, to show that the reloaded records still promise the same
        // amounts.
        var rewards = a.achievementData.Select(r => r.rewardList.Sum(g => g.amount)).ToArray();

        // The first host is closed before the second opens the same folder, so what follows can
        // only come from the stored data.
        _host.Dispose();
        _host = new HeadlessHost(_folder);
        var again = Start();
        Assert.Equal((3, 150, 5), (again.Tracker.birdMaxStar, again.Tracker.maxHappyPoint, again.Tracker.branchSkin));
        Assert.Equal(expected, Claimable(again));
        Assert.Equal(rewards, again.achievementData.Select(r => r.rewardList.Sum(g => g.amount)));

        // After a scene load the triggers still reach the tracker.
        SceneManager.Register("AchievementsNext", _ => { });
        SceneManager.LoadScene("AchievementsNext");
        _host.Frame();
        EventDispatcher.PostEvent(EventID.UPSTAR_BIRD, 5);
        Assert.True(CanClaim(again, AchievementId.UpdateBirdStar5));
    }

    [Theory]
    // levels passed, then whether the 100, 500 and 1000 achievements can be claimed: each asks for one level more
    [InlineData(100, false, false, false)]
    [InlineData(101, true, false, false)]
    [InlineData(500, true, false, false)]
    [InlineData(501, true, true, false)]
    [InlineData(1000, true, true, false)]
    [InlineData(1001, true, true, true)]
    public void The_campaign_achievements_complete_one_level_past_their_round_numbers(int levelsPassed, bool pass100, bool pass500, bool pass1000)
    {
        var a = Start();
        // The profile holds the unlocked level, one above the number passed. For 101 passed it is
        // 102, and the tracker must arrive at 101 from it, not from the 1 sent with the event.
        UseProfile.CurrentLevel = levelsPassed + 1;
        EventDispatcher.PostEvent(EventID.PASS_LEVEL, 1);
        Assert.Equal(levelsPassed, a.Tracker.levelPass);
        Assert.Equal((pass100, pass500, pass1000), (CanClaim(a, AchievementId.Pass100LevelCampaign), CanClaim(a, AchievementId.Pass500LevelCampaign),
            CanClaim(a, AchievementId.Pass1000LevelCampaign)));
    }

    [Fact]
    public void Corrupt_stored_records_are_logged_and_only_the_bad_entries_start_again()
    {
        UseProfile.AchievementTracker = "{\"birdMaxStar\": oops";
        // One good record followed by four bad entries: a bare number, an unknown id, a repeat of
        // id 18 and an id that is text. The good one has an amount of 7 so it can be told apart
        // later.
        UseProfile.AchievementProgress =
            "[{\"id\":18,\"isClaim\":false,\"isCanClaim\":true,\"rewardList\":[{\"giftType\":3,\"amount\":7}]}, 12, {\"id\":99}, {\"id\":18}, {\"id\":\"x\"}]";
        // Capturing begins before Start, because the records are read and the complaints logged
        // during it.
        using var log = new LogCapture();
        var a = Start();

        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("tracker does not read"));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("Achievement: a stored record"));
        Assert.Equal(0, a.Tracker.birdMaxStar);
        Assert.Equal(AchievementTracker.PackCount, a.Tracker.fullDecorPack.Length);
        // The rejected entries leave no gap: records without a usable stored entry are filled in,
        // so the full 21 are there.
        Assert.Equal(21, a.achievementData.Count);
        // Id 18 is this achievement. Its amount of 7 shows that the first record was kept and the
        // empty repeat did not replace it.
        var kept = a.achievementData.Single(r => r.id == AchievementId.MaxHappyScore100);
        Assert.True(kept.isCanClaim);
        Assert.Equal(7, kept.rewardList.Single().amount);
        // The unreadable text in the profile has been replaced by a fresh tracker, so the next
        // start finds one that reads.
        Assert.Contains("\"birdMaxStar\":0", UseProfile.AchievementTracker);
    }

    [Fact]
    public void A_decoration_style_is_complete_when_each_of_its_catalog_items_is_owned()
    {
        // Basic has two items, a wall and a floor, while Cyberpunk has only a wall. One style can
        // thus be complete while the other still lacks a piece.
        var catalog = new DecorationDatabase
        {
            listDecorItem =
            {
                new DecorItemDatabase { decorType = DecorType.Wall, data = { new DecorData { type = DecorType.Wall, conceptType = ConceptType.Basic },
                                                                             new DecorData { type = DecorType.Wall, conceptType = ConceptType.Cyberpunk } } },
                new DecorItemDatabase { decorType = DecorType.Floor, data = { new DecorData { type = DecorType.Floor, conceptType = ConceptType.Basic } } },
            },
        };
        // Writes the owned items of one type straight into the store, replacing the earlier list
        // for that type.
        void Own(DecorType type, params ConceptType[] concepts) =>
            CorvelPlayerPrefs.SetString(DecorationDatabase.OwnedKey(type),
                System.Text.Json.JsonSerializer.Serialize(concepts.Select(c => new DecorIden(type, c)).ToList()));

        // Basic's wall is listed twice on purpose: two copies must not pass for its two different
        // items. Only Cyberpunk, the last flag, is complete. Styles without catalog items stay
        // false instead of counting as complete for having nothing to own.
        Own(DecorType.Wall, ConceptType.Basic, ConceptType.Basic, ConceptType.Cyberpunk);
        var flags = AchievementController.DecorPackOwn(catalog);
        Assert.Equal(new[] { false, false, false, false, false, false, false, true }, flags);

        // The floor was the missing Basic item, so the first flag turns true and the others stay
        // as they were.
        Own(DecorType.Floor, ConceptType.Basic);
        flags = AchievementController.DecorPackOwn(catalog);
        Assert.Equal(new[] { true, false, false, false, false, false, false, true }, flags);

        // The small catalog has to be in place before the event, whose handler works out the
        // styles from the current data. Flags 0 and 7 then become packs 1 and 8.
        DataContain.Current.decorationDatabase = catalog;
        var a = Start();
        EventDispatcher.PostEvent(EventID.OWN_DECOR);
        Assert.Equal(new[] { AchievementId.OwnDecorPack1, AchievementId.OwnDecorPack8 }, Claimable(a));
    }
}
