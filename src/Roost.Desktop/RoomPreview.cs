using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Desktop;

/// <summary>
/// The decoration-room previews: the (throwaway) player owns four care birds and enough coins, the room is entered
/// through its real entry (a first request may only sync the record; it is asked again), and once the room has
/// loaded the named popup opens over it.
/// </summary>
public static class RoomPreview
{
    private static bool _hooked;

    /// <summary>How far the room's lesson has come in a preview: every stage done, unless a lesson preview says otherwise.</summary>
    public enum Lesson { Done, Bird, Upgrade, Table, Sofa, Rank }

    public static void Open(Action? inRoom = null) => Open(Lesson.Done, inRoom);

    public static void Open(Lesson lesson, Action? inRoom)
    {
        TutorialHomeDecorController.CompleteTutOpenHomeDecor = true;
        TutorialHomeDecorController.CompleteTutFeedBird = lesson >= Lesson.Upgrade || lesson == Lesson.Done;
        TutorialHomeDecorController.CompleteTutUpdateBird = lesson >= Lesson.Table || lesson == Lesson.Done;
        TutorialHomeDecorController.CompleteTutUnlockTable = lesson >= Lesson.Sofa || lesson == Lesson.Done;
        TutorialHomeDecorController.CompleteTutUnlockSofa = lesson >= Lesson.Rank || lesson == Lesson.Done;
        TutorialHomeDecorController.CompleteTutRankHappyScore = lesson == Lesson.Done;
        // The room opens from its unlock level on; the preview's player has reached it.
        if (UseProfile.CurrentLevel < GameDecorController.UnlockLevel) UseProfile.CurrentLevel = GameDecorController.UnlockLevel;
        var roster = BirdHomeDecorController.Current;
        if (roster is not null)
            foreach (int id in new[] { 0, 1, 2, 3 }) roster.UnlockBird(id);
        if (UseProfile.Coin < 20000) UseProfile.Coin = 20000;
        if (UseProfile.Gem < 200) UseProfile.Gem = 200;
        if (UseProfile.BirdHappyScore == 0) UseProfile.BirdHappyScore = 120;
        if (!_hooked)
        {
            _hooked = true;
            SceneManager.SceneLoaded += scene =>
            {
                if (scene.Name != SceneName.HOME_SCENE_HOME_DECOR || inRoom is null) return;
                var then = inRoom;
                inRoom = null;
                Tweens.Delay(0.6f, then).SetUnscaled();
            };
        }
        Enter(5);
    }

    private static void Enter(int triesLeft)
    {
        if (SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_HOME_DECOR || triesLeft <= 0) return;
        if (!GameDecorController.IsEntering) GameDecorController.OpenHomeDecor(null);
        Tweens.Delay(1.2f, () => Enter(triesLeft - 1)).SetUnscaled();
    }

    /// <summary>
    /// The room's lesson at a stage: the hand on the first bird, the panel's feed or upgrade lesson, the hand on the
    /// table's or the sofa's mark, the shop's blind with the first card, the hand on the ranking.
    /// </summary>
    public static void Tutorial(Lesson lesson, bool openPanelOrShop) => Open(lesson, () =>
    {
        if (!openPanelOrShop) return;
        var room = GameDecorController.Instance;
        switch (lesson)
        {
            case Lesson.Bird:
            case Lesson.Upgrade:
                room?.decorBirdController?.DecorBird(0)?.HandlesPersonShowPopup();
                break;
            case Lesson.Table:
                room?.decorController?.tagTable?.HandleClickOpenShop();
                break;
            case Lesson.Sofa:
                room?.decorController?.tagSofa?.HandleClickOpenShop();
                break;
            case Lesson.Rank:
                room?.gameDecorSence?.HandleClickRank();
                break;
        }
    });

    /// <summary>The decor shop on the table slot.</summary>
    public static void Shop() => Open(() => DecorShopBox.Setup(DecorType.Table, true).Show());

    /// <summary>A table bought in the shop: it shows in the room, the shop closes and the hearts fly.</summary>
    public static void ShopBought() => Open(() =>
    {
        var shop = DecorShopBox.Setup(DecorType.Table, true);
        shop.Show();
        var card = shop.listItem.FirstOrDefault(c => c.GameObject.ActiveSelf && c.buyCoinBtn is { } b && b.GameObject.ActiveSelf);
        card?.OnClickBuyCoin();
        Tweens.Delay(1.0f, () => shop.OnClickClose()).SetUnscaled();
    });

    public static void BirdPanel() => Open(() => BirdShopBox.Setup(GameDecorController.Instance?.gameDecorSence, 0).Show());

    /// <summary>The evolve popup of bird 1 raised to the top of its first star, with some cards.</summary>
    public static void Evolve() => Open(() =>
    {
        var bird = DataContain.Current.birdHomeDecorDatabase.GetBird(1);
        if (bird is null) return;
        bird.CurrentLevel = Constants.MAX_LEVEL_PER_STAR;
        bird.birdPieceData.Claim(7, false);
        DataContain.Current.birdHomeDecorDatabase.specialPiece.Claim(12, false);
        var panel = BirdShopBox.Setup(GameDecorController.Instance?.gameDecorSence, 1);
        UpdateBirdBox.Setup(panel).Show();
    });

    /// <summary>The happy-score ranking over sample players added to the local player-data service.</summary>
    public static void Ranking()
    {
        try
        {
            IQRankingPreview.SeedPlayers(Roost.Game.Online.GConnection.HAPPY_SCORE, "happy-ranking-sample-players", 900, 19);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Happy ranking preview: the sample data could not be written: " + ex.Message);
        }
        Open(() => LeaderBoardHappyScoreBox.Setup().Show());
    }

    /// <summary>The choice of care game for bird 0, with the day's tickets.</summary>
    public static void Games() => Open(() => PlayWithBirdOpptionBox.Setup(0).Show());

    /// <summary>A care game mid-run: two feathers combed, a few notes on their way, or the sweep running.</summary>
    public static void Game(MiniGameHomeDecorName game) => Open(() =>
    {
        var played = PlayWithBirdOpptionBox.Open(game, 0);
        if (played is MakeUpMiniGame groom)
            foreach (var feather in groom.lsButton.Take(2))
                groom.CountFeather((feather.post1 ?? feather.Transform).Position, (feather.post2 ?? feather.Transform).Position, feather);
        if (played is PlayWithBirdMiniGame music)
        {
            if (music.Template(NoteType.True) is { } right) music.SpawnNote(right);
            if (music.Template(NoteType.Wrong) is { } wrong) music.SpawnNote(wrong);
        }
    });

    /// <summary>The shower game as its run starts: the doors caught half way apart.</summary>
    public static void ShowerDoors() => Open(() =>
    {
        PlayWithBirdOpptionBox.Open(MiniGameHomeDecorName.TakeAShower, 0);
        var box = BathRoomBox.Setup(true, 0);
        foreach (var (door, open) in new[] { (box.doorLeft, box.postLeft), (box.doorRight, box.postRight) })
        {
            if (door is null || open is null || box.postMid is null) continue;
            door.KillTweens();
            door.AnchoredPosition = (box.postMid.AnchoredPosition + open.AnchoredPosition) / 2;
        }
    });

    /// <summary>A care game's end popup: a won run with a count, or (lost) a run left early.</summary>
    public static void GameEnd(MiniGameHomeDecorName game, bool win) => Open(() =>
    {
        var run = PlayWithBirdOpptionBox.Open(game, 0)?.run;
        run?.Score(game == MiniGameHomeDecorName.TakeAShower ? 9 : 6);
        if (win)
        {
            run?.Tick(1000);
            run?.Tick(0);
        }
        else
        {
            run?.Leave();
        }
    });
}
