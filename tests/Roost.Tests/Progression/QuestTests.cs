/*
 * Checks how daily quests are drawn from a catalog, counted down by game events, claimed, expired
 * at midnight, stored and shown in the quest popup. Start installs a catalog and initialises a
 * QuestController, which restores stored quests and fills up from the catalog; Post then feeds it
 * events, and a frame on the host lets it notice a changed clock. Restart replaces the host only,
 * so Start has to be called again to bring the quests back. The clock and the catalog are global
 * state, which is why the constructor and Start set them before anything reads them.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Progression;

/// <summary>
/// Daily quests on a headless host with a hand-driven clock and a catalog of the test's own. The device store
/// lives in the test's folder, so a second host on the same folder plays a restart of the game.
/// </summary>
public sealed class QuestTests : IDisposable
{
    /// <summary>
    /// Two clock settings, 59 and 61 seconds later, land on either side of the day change.
    /// </summary>
    private static readonly DateTime OneMinuteToMidnight = new(2026, 3, 10, 23, 59, 0);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock that was current
    /// before the test's own is installed.
    /// </summary>
    private readonly IClock _realClock = GameClock.Current;
    private readonly ManualClock _clock = new(OneMinuteToMidnight);
    /// <summary>
    /// The random name keeps each test's store apart, as no test may find quests saved by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-quests-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public QuestTests()
    {
        GameClock.Current = _clock;
        _host = new HeadlessHost(_folder);
    }

    /// <summary>
    /// The host goes first, while the test's clock is still current and its folder still exists. A
    /// folder that cannot be deleted because of an IO error is left behind without failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameClock.Current = _realClock;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Builds a catalog entry with one condition and one coin reward. The condition id is the quest
    /// id's number cast across, so both enums must keep the same numbers for the kinds used here.
    /// </summary>
    private static QuestData Quest(QuestID id, int target, QuestTimeExpire expire = QuestTimeExpire.OneDay, int coins = 100) => new()
    {
        id = id,
        textDescription = "Do it {0} times",
        questTimeExpire = expire,
        questConditions = { new QuestCondition { id = (QuestConditionId)(int)id, amount = target } },
        questRewards = { new GiftRewardShow { type = GiftType.Coin, amountSingle = coins } },
    };

    /// <summary>
    /// The catalog must be in place before Init, which draws from it. The object is kept out of
    /// scene unloading so that the controller goes on counting after a scene load.
    /// </summary>
    private static QuestController Start(params QuestData[] catalog)
    {
        DataContain.Current.questDatabase = new QuestDatabase { listQuest = catalog.ToList() };
        var go = new GameObject("Quests");
        EngineObject.DontDestroyOnLoad(go);
        var quests = go.AddComponent<QuestController>();
        GameController.Root.questController = quests;
        quests.Init();
        return quests;
    }

    /// <summary>
    /// The old host is disposed before a new one opens the same folder. The manual clock is kept,
    /// so no time passes across the restart.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = new HeadlessHost(_folder);
    }

    private static void Post(EventID id, object? count) => EventDispatcher.PostEvent(id, count);

    [Fact]
    public void A_catalog_of_three_kinds_draws_three_different_quests_and_the_draw_ends()
    {
        // PassLevel appears twice with different targets, yet only one of the two may be active.
        // With all three kinds taken, another draw returns null instead of searching on.
        var quests = Start(Quest(QuestID.PassLevel, 5), Quest(QuestID.Defuse, 3), Quest(QuestID.PassLevel, 9), Quest(QuestID.Awake, 2));

        Assert.Equal(3, quests.allActiveQuests.Count);
        Assert.Equal(3, quests.allActiveQuests.Select(q => q.questID).Distinct().Count());
        Assert.Null(quests.TakeQuestRandom(false));
        Assert.Equal(3, quests.allActiveQuests.Count);
        // Quest ids are stored as numbers, not names, so renumbering the enum would change the
        // meaning of saved quests.
        Assert.Contains("\"questID\":8", UseProfile.DailyQuest);
    }

    [Fact]
    public void Trigger_counts_bring_a_condition_down_to_zero_and_the_claim_pays_and_replaces_the_quest()
    {
        var quests = Start(Quest(QuestID.PassLevel, 5, coins: 250));
        var quest = quests.allActiveQuests.Single();
        var condition = quest.questConditions.Single();

        Post(EventID.PASS_LEVEL, 2);
        Post(EventID.PASS_LEVEL, -4);
        using (var log = new LogCapture())
        {
            Post(EventID.PASS_LEVEL, "lots");
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not a whole number"));
        }
        Post(EventID.DEFUSE_BOMB, 3);
        // Of the four posts only the first counts: 5 - 2 = 3. The negative count is ignored, the
        // text is ignored with a warning, and the bomb event belongs to another kind of quest.
        // startAmount keeps the full 5.
        Assert.Equal((3, 5, false), (condition.amount, condition.startAmount, quest.CheckFinishQuest()));
        Assert.False(quest.ClaimQuest());

        // Ten is more than the three left, and the amount stops at 0 instead of going negative.
        Post(EventID.PASS_LEVEL, 10);
        Assert.Equal(0, condition.amount);
        Assert.True(quest.CheckFinishQuest());
        Assert.Contains("\"amount\":0", UseProfile.DailyQuest);

        int coins = UseProfile.Coin;
        Assert.True(quest.ClaimQuest());
        Assert.Equal(coins + 250, UseProfile.Coin);
        // The catalog has a single entry, so the replacement is the same kind again, but a new
        // object with its full target of 5.
        var next = Assert.Single(quests.allActiveQuests);
        Assert.NotSame(quest, next);
        Assert.Equal(5, next.questConditions.Single().amount);

        // A second tap on the old quest pays nothing, and a late skip of it draws no extra quest.
        Assert.False(quest.ClaimQuest());
        // A second kind is added so that a further draw would be possible. Without it the list
        // would stay at one quest even if the late skip did draw.
        DataContain.Current.questDatabase.listQuest.Add(Quest(QuestID.Defuse, 3));
        quests.DeleteQuest(quest, true);
        Assert.Equal((coins + 250, next), (UseProfile.Coin, Assert.Single(quests.allActiveQuests)));

        // The claimed quest no longer counts.
        Post(EventID.PASS_LEVEL, 1);
        Assert.Equal((0, 4), (condition.amount, next.questConditions.Single().amount));
    }

    [Fact]
    public void A_one_day_quest_made_a_minute_before_midnight_expires_at_midnight_and_is_replaced()
    {
        var quests = Start(Quest(QuestID.Feeding, 4));
        var quest = quests.allActiveQuests.Single();
        // One day means the coming midnight, here only a minute away, and not 24 hours from
        // creation.
        Assert.Equal(new DateTime(2026, 3, 11), quest.timeExpire);

        _clock.ResistantNow = OneMinuteToMidnight.AddSeconds(59);
        _host.Frame();
        Assert.Same(quest, quests.allActiveQuests.Single());

        _clock.ResistantNow = OneMinuteToMidnight.AddSeconds(61);
        _host.Frame();
        var next = Assert.Single(quests.allActiveQuests);
        Assert.NotSame(quest, next);
        // The replacement is dated from the new day, so it ends at the midnight after that.
        Assert.Equal(new DateTime(2026, 3, 12), next.timeExpire);
    }

    [Fact]
    public void Restored_quests_keep_counting_across_restarts_and_scene_loads_and_still_expire()
    {
        // PassLevel goes 5 - 2 = 3 before the restart, then to 2 and, after the scene load, to 1.
        // Defuse goes 6 - 1 = 5, then 5 - 2 = 3. A lost subscription or a double one would give
        // other numbers.
        Start(Quest(QuestID.PassLevel, 5), Quest(QuestID.Defuse, 6, QuestTimeExpire.OneWeek));
        Post(EventID.PASS_LEVEL, 2);
        Post(EventID.DEFUSE_BOMB, 1);

        Restart();
        var quests = Start(Quest(QuestID.PassLevel, 5), Quest(QuestID.Defuse, 6, QuestTimeExpire.OneWeek));
        Assert.Equal(2, quests.allActiveQuests.Count);
        var pass = quests.allActiveQuests.Single(q => q.questID == QuestID.PassLevel);
        var defuse = quests.allActiveQuests.Single(q => q.questID == QuestID.Defuse);
        Assert.Equal((3, 5), (pass.questConditions[0].amount, pass.questConditions[0].startAmount));
        Assert.NotNull(pass.Icon);

        Post(EventID.PASS_LEVEL, 1);
        SceneManager.Register("QuestsNext", _ => { });
        SceneManager.LoadScene("QuestsNext");
        _host.Frame();
        Post(EventID.PASS_LEVEL, 1);
        Post(EventID.DEFUSE_BOMB, 2);
        Assert.Equal((1, 3), (pass.questConditions[0].amount, defuse.questConditions[0].amount));

        // One second past midnight the one-day quest is replaced by a fresh one with 5 to go,
        // while the one-week quest stays.
        _clock.ResistantNow = new DateTime(2026, 3, 11, 0, 0, 1);
        _host.Frame();
        Assert.DoesNotContain(pass, quests.allActiveQuests);
        Assert.Contains(defuse, quests.allActiveQuests);
        var fresh = quests.allActiveQuests.Single(q => q.questID == QuestID.PassLevel);
        Assert.Equal(5, fresh.questConditions[0].amount);
    }

    /// <summary>
    /// A valid stored quest with 2 of 5 still to do. It expires at the midnight after the test
    /// clock's start, so it is not dropped for its age when read back.
    /// </summary>
    private const string StoredPassLevel =
        "{\"questID\":9,\"textDescription\":\"x {0}\",\"timeExpire\":\"2026-03-11T00:00:00\"," +
        "\"questConditions\":[{\"questConditionId\":9,\"amount\":2,\"startAmount\":5}],\"questRewards\":[{\"giftType\":1,\"amount\":100}]}";

    /// <summary>
    /// The number says whether the good entry survives: 0 for text that does not parse or is not an
    /// array, 1 for an array in which it stands among a bare number, an unknown id, or entries with
    /// missing or null conditions.
    /// </summary>
    public static TheoryData<string, int> StoredLists => new()
    {
        { "not json {", 0 },
        { "{\"questID\":9}", 0 },
        { "[" + StoredPassLevel + ", 42, {\"questID\":77,\"questConditions\":[{\"questConditionId\":1}]}, {\"questID\":1}]", 1 },
        { "[{\"questID\":8,\"questConditions\":null}, " + StoredPassLevel + "]", 1 },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void A_corrupt_stored_list_is_logged_and_only_its_bad_entries_are_lost(string stored, int kept)
    {
        // Written before Start, because the stored list is read during Init.
        UseProfile.DailyQuest = stored;
        using var log = new LogCapture();
        var quests = Start(Quest(QuestID.PassLevel, 5), Quest(QuestID.Defuse, 3));

        Assert.Contains(log.Lines, l => l.level is LogLevel.Warning or LogLevel.Error && l.text.StartsWith("Quest:"));
        // Lost entries are made up from the catalog, so two quests are active in each case.
        Assert.Equal(2, quests.allActiveQuests.Count);
        var pass = quests.allActiveQuests.Single(q => q.questID == QuestID.PassLevel);
        // A restored quest shows the stored 2, a newly drawn one the catalog's 5. The post that
        // follows takes one off either, which proves that both are listening.
        Assert.Equal(kept == 1 ? 2 : 5, pass.questConditions[0].amount);
        Post(EventID.PASS_LEVEL, 1);
        Assert.Equal(kept == 1 ? 1 : 4, pass.questConditions[0].amount);
    }

    /// <summary>
    /// Columns are the length, the entry's own days value and the days expected. The named lengths
    /// ignore the value, Any uses it, and an unknown length counts as zero days even though 4 is
    /// given.
    /// </summary>
    public static TheoryData<QuestTimeExpire, float, int> Lengths => new()
    {
        { QuestTimeExpire.OneDay, 0, 1 },
        { QuestTimeExpire.ThreeDay, 0, 3 },
        { QuestTimeExpire.FiveDay, 0, 5 },
        { QuestTimeExpire.OneWeek, 0, 7 },
        { QuestTimeExpire.OneMonth, 0, 30 },
        { QuestTimeExpire.OneYear, 0, 365 },
        { QuestTimeExpire.Any, 2, 2 },
        { (QuestTimeExpire)77, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_quest_expires_at_the_midnight_its_length_after_today(QuestTimeExpire expire, float days, int expectedDays)
    {
        var data = Quest(QuestID.Unlock, 2, expire);
        data.days = days;
        var quests = Start(data);
        // The time of day is dropped before the days are added: at 23:59 on 10 March, three days
        // give 13 March 00:00. Zero days give a midnight already past, and the quest is still
        // listed because no frame has run since Init.
        Assert.Equal(new DateTime(2026, 3, 10).AddDays(expectedDays), quests.allActiveQuests.Single().timeExpire);
    }

    [Fact]
    public void The_popup_lists_the_quests_with_their_progress_and_its_claim_button_pays()
    {
        var quests = Start(Quest(QuestID.PassLevel, 4, coins: 70), Quest(QuestID.Defuse, 3));
        Post(EventID.PASS_LEVEL, 4);
        Post(EventID.DEFUSE_BOMB, 1);

        // The exact texts below depend on the language, so English is chosen inside a scope that
        // is disposed with the test.
        using var scope = new Roost.Tests.Localization.LocalizationScope();
        LocalizeService.Instance.Init();
        LocalizeService.ChangeLanguage("English");
        var box = QuestBox.Setup();
        box.Show();
        _host.Step(1f);
        Assert.Equal(2, box.Cells.Count);
        var passCell = box.Cells.Single(c => c.Quest!.questID == QuestID.PassLevel);
        var defuseCell = box.Cells.Single(c => c.Quest!.questID == QuestID.Defuse);
        Assert.Equal(("4/4", "Do it 4 times", true, false), (passCell.progressText!.Value, passCell.description!.Value,
            passCell.claimButton!.GameObject.ActiveSelf, passCell.skipButton!.GameObject.ActiveSelf));
        // Progress is what has been done, startAmount minus amount: 3 - 2 = 1, shown as 1/3. An
        // unfinished quest offers the skip button, a finished one the claim button.
        Assert.Equal(("1/3", false, true), (defuseCell.progressText!.Value, defuseCell.claimButton!.GameObject.ActiveSelf, defuseCell.skipButton!.GameObject.ActiveSelf));
        Assert.Equal(QuestItem.UnfinishedColor, defuseCell.progressText.Color);
        // A full minute is still left although the host has stepped one second, since the label
        // follows the manual clock.
        Assert.Equal("Reset in: 00:01:00", box.timeLeftText!.Value);

        int coins = UseProfile.Coin;
        // Clicks at the button's place on the screen, so the claim passes through the input
        // handling; the next frame processes it.
        _host.ClickAt(HeadlessHost.ScreenPointOf(passCell.claimButton.GameObject));
        _host.Frame();
        Assert.Equal(coins + 70, UseProfile.Coin);
        Assert.Equal(2, box.Cells.Count);
        // Defuse is still active, so PassLevel is the only kind free to be drawn, and its new cell
        // starts at 0/4.
        Assert.Equal("0/4", box.Cells.Single(c => c.Quest!.questID == QuestID.PassLevel).progressText!.Value);

        _host.ClickAt(HeadlessHost.ScreenPointOf(box.achievementButton!.GameObject));
        _host.Frame();
        // The achievement tab shows no quest cells and no reset label, and gives the list a height
        // of its own.
        Assert.Empty(box.Cells);
        Assert.False(box.timeLeftTransform!.GameObject.ActiveSelf);
        Assert.Equal(QuestBox.ActiveTabColor, box.achievementText!.Color);
        Assert.Equal(QuestBox.AchievementListHeight, box.questShowParent!.SizeDelta.Y);
        _ = quests;
    }

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. A format without a placeholder gets the time appended after a
    /// space, and one that asks for an argument it is not given falls back to the bare time.
    /// </summary>
    [Theory]
    [InlineData("Reset in {0}", 3725L, "Reset in 01:02:05")]
    [InlineData("Reset in:", 86399L, "Reset in: 23:59:59")]
    [InlineData("Bad {0} {1}", 5L, "00:00:05")]
    public void The_reset_label_shows_hours_minutes_and_seconds(string format, long seconds, string expected) =>
        Assert.Equal(expected, QuestBox.FormatTimeLeft(format, seconds));
}
