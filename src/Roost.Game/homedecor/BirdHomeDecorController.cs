using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The player's care birds: the owned ids (JSON array under "bird_of_player", in the order they joined) and one
/// <see cref="BirdHomeDecor"/> per catalog bird, each with its needs state machine, ticking in every scene.
/// </summary>
public sealed class BirdHomeDecorController : Component
{
    /// <summary>Seconds between two ticks of a bird's needs when nothing else is set (0 ticks every frame).</summary>
    public const int DefaultTestTime = 60;
    /// <summary>From this campaign level on, a bird that turns weak or sick while the game runs raises a banner.</summary>
    public const int BannerLevel = 14;
    /// <summary>Real seconds after the level screen has loaded before the feed lesson's banner comes (the fade is over).</summary>
    public const float InviteDelay = 1f;
    /// <summary>The care birds sold for money (Cepheus and Sharos), whose purchase the panel hears of.</summary>
    public const int ID_BIRD_CEPHEUS = 10, ID_BIRD_SHAROS = 11;

    private static BirdHomeDecorController? _current;

    public List<int> lsCurrentBirdHomeDecor = new();
    public List<BirdHomeDecor> lsBirdHomeDecor = new();
    public int testTime = DefaultTestTime;

    /// <summary>
    /// Whether the level screen calls the player to the feed lesson by itself (tests that play levels switch it off,
    /// as they do the sale packs' popups, so that no banner lies over the level screen's buttons).
    /// </summary>
    public static bool CallsToFeedLesson = true;

    // The highest level whose level screen has called to the feed lesson in this run (0: none yet).
    private int _invitedAtLevel;
    private bool _sceneHooked;

    static BirdHomeDecorController()
    {
        Engine.Created += _ => _current = null;
    }

    public static BirdHomeDecorController? Current => _current.IsAlive() ? _current : null;

    /// <summary>Something about the care birds waits to be noticed: an owned bird is not in its normal state.</summary>
    public static bool isNotificationUI => Current?.AnyOwnedNeedsCare() ?? false;

    /// <summary>Raised after any care bird changed its needs state, so the red dots follow at once.</summary>
    public static event Action? NeedsChanged;

    internal static void NoteStateChanged()
    {
        try { NeedsChanged?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "A care-bird red dot failed to follow"); }
    }

    private bool AnyOwnedNeedsCare()
    {
        foreach (var bird in lsBirdHomeDecor)
            if (bird.IsAlive() && lsCurrentBirdHomeDecor.Contains(bird.id) && bird.State != StateType.Normal) return true;
        return false;
    }

    /// <summary>Loads the roster (at start-up, after a cloud record has been applied, on entry into the room).</summary>
    public void Init()
    {
        _current = this;
        Online.LoginController.ReinitCareBirds = () => Current?.Init();
        EnsureBirdComponents();
        Load();
        if (!_sceneHooked)
        {
            _sceneHooked = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }
    }

    // One component per catalog bird, made once, each on its own child of the app root's object.
    private void EnsureBirdComponents()
    {
        foreach (var data in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor)
        {
            if (lsBirdHomeDecor.Any(b => b.IsAlive() && b.id == data.id)) continue;
            var go = new GameObject("CareBird_" + data.id);
            go.Transform.SetParent(Transform, false);
            var bird = go.AddComponent<BirdHomeDecor>();
            bird.id = data.id;
            bird.fSMController.TickPeriodSource = () => testTime;
            lsBirdHomeDecor.Add(bird);
        }
    }

    /// <summary>The catalog ids of the player's care birds, in the order they joined; empty when none.</summary>
    public static List<int> LoadOwnedBirds() =>
        UseProfile.ParseJsonList<int>(UseProfile.BirdOfPlayer, "the care-bird list") ?? new List<int>();

    public void Load()
    {
        var list = UseProfile.ParseJsonList<int>(UseProfile.BirdOfPlayer, "the care-bird list");
        if (list is null)
        {
            lsCurrentBirdHomeDecor = new List<int>();
            Save();
            return;
        }
        // An id written twice by an older build is one bird.
        lsCurrentBirdHomeDecor = list.Distinct().ToList();
        foreach (var id in lsCurrentBirdHomeDecor)
        {
            var bird = DataBirdHomeDecor(id);
            if (bird is null)
            {
                Log.Warning($"Owned care bird {id} has no catalog entry; it is kept but not loaded");
                continue;
            }
            bird.Init();
        }
    }

    public void Save() => UseProfile.BirdOfPlayer = JsonSerializer.Serialize(lsCurrentBirdHomeDecor);

    // The roster's cells ask this every frame: a plain loop, no closure.
    public BirdHomeDecor? DataBirdHomeDecor(int id)
    {
        foreach (var bird in lsBirdHomeDecor)
            if (bird.IsAlive() && bird.id == id) return bird;
        return null;
    }

    public bool HasOwnedBird(int id) => lsCurrentBirdHomeDecor.Contains(id);

    /// <summary>Whether the player owns the care bird, from the roster of this run or, before it loads, the stored list.</summary>
    public static bool IsOwned(int id) => Current?.HasOwnedBird(id) ?? LoadOwnedBirds().Contains(id);

    /// <summary>
    /// Adds a bird to the roster with full needs. A bird already owned is left as it is (its needs and level are
    /// not reset), so a second grant of the same bird loses nothing.
    /// </summary>
    /// <returns>True when the bird joined now.</returns>
    public bool UnlockBird(int idBird)
    {
        if (lsCurrentBirdHomeDecor.Contains(idBird))
        {
            Log.Info($"Care bird {idBird} is already owned; nothing changes");
            return false;
        }
        if (DataContain.Current.birdHomeDecorDatabase.GetBird(idBird) is null)
        {
            Log.Warning($"Care bird {idBird} is not in the catalog; it cannot join");
            return false;
        }
        lsCurrentBirdHomeDecor.Add(idBird);
        DataBirdHomeDecor(idBird)?.BuyBird();
        Save();
        return true;
    }

    /// <summary>The grant of a care bird from anywhere (the reward model, developer buttons).</summary>
    public static void UnlockBirdHomeDecor(int idBird)
    {
        if (Current is { } roster)
        {
            roster.UnlockBird(idBird);
            return;
        }
        // No roster in this run yet: the stored list takes the bird, the roster loads it at its start.
        var owned = LoadOwnedBirds();
        if (owned.Contains(idBird)) return;
        owned.Add(idBird);
        UseProfile.BirdOfPlayer = JsonSerializer.Serialize(owned);
        DataContain.Current.birdHomeDecorDatabase.GetBird(idBird)?.ResetDataBird();
    }

    public static bool CanUnlockBird(BirdHomeDecorData data, IReadOnlyList<object>? lsParam = null)
    {
        _ = lsParam;
        var owned = Current?.lsCurrentBirdHomeDecor ?? LoadOwnedBirds();
        return !owned.Contains(data.id) && data.levelUnlock < UseProfile.CurrentLevel && data.typeBuy != TypeBuy.Inapp;
    }

    /// <summary>The first steps of every entry into the decoration room.</summary>
    public void HandleFirstHasFeatureHomeDecor()
    {
        foreach (var data in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor)
            if (CanUnlockBird(data)) UnlockBird(data.id);
        ClaimRewarded();
        HandleTutMakeBirdWeakness();
    }

    /// <summary>
    /// The campaign catch-up of the first entry: the level rewards still owed are paid by the same rule as the
    /// win popup's, so a row the win popup already paid is never paid again; then the flag is set.
    /// </summary>
    public void ClaimRewarded()
    {
        if (UseProfile.FirstTimeOpenHomeDecor) return;
        var paid = CampaignReward.PayDue();
        if (paid is not null) Log.Info($"Home decoration: owed level rewards paid up to level {paid.level}");
        UseProfile.FirstTimeOpenHomeDecor = true;
    }

    /// <summary>
    /// Prepares bird 0 for the feed lesson: weak, no energy, half its survival. It runs at every entry while the feed
    /// lesson is still ahead, and only when the bird is not weak already (a bird that fell sick waiting for it is made
    /// weak again, so the lesson can always be done). The weak moments are stored, so a restart keeps the bird ready;
    /// once the bird has been fed in the lesson it is never made weak again, and its level is never touched.
    /// </summary>
    public void HandleTutMakeBirdWeakness()
    {
        if (!FeedLessonAhead) return;
        var bird = DataBirdHomeDecor(0);
        if (bird?.birdHomeDecorData is not { } data || !HasOwnedBird(0))
        {
            Log.Info("Feed lesson: bird 0 is not owned yet; it is prepared at a later entry");
            return;
        }
        if (bird.State == StateType.Weakness && data.CurrentEnergySurvival > 0) return;
        bird.MakeWeakForLesson(data.BaseEnergySurvival / 2);
    }

    /// <summary>The room's feed lesson is still to come: bird 0 has not been fed in it yet.</summary>
    public static bool FeedLessonAhead =>
        !TutorialHomeDecorController.StepUpdateBird && !TutorialHomeDecorController.StepUnlockHappyScore
        && !TutorialHomeDecorController.CompleteTutFeedBird;

    /// <summary>
    /// The campaign level from which the level screen calls the player to the feed lesson: where the room opens, and
    /// never before the care banners start.
    /// </summary>
    public static int FeedLessonLevel => Math.Max(BannerLevel, GameDecorController.UnlockLevel);

    /// <summary>
    /// The level screen's call to the feed lesson. The care banner is the way into the room, but a bird that turns
    /// weak while the game is closed raises none, and before its lesson a weak bird never changes state again; so
    /// from <see cref="FeedLessonLevel"/> on, while the feed lesson is ahead, the lesson's preparation runs here:
    /// bird 0 is made weak (or, weak already, keeps its moments) and its hungry banner comes, once a run and again
    /// at every new level reached (a banner missed or an entry that failed gets another chance; a retry of the same
    /// level brings none). Bird 0 joins first when the level that brings it has been passed without it.
    /// </summary>
    /// <returns>True when the banner was asked for.</returns>
    public bool InviteToFeedLesson()
    {
        int level = UseProfile.CurrentLevel;
        if (level == _invitedAtLevel || level < FeedLessonLevel || !FeedLessonAhead) return false;
        if (!HasOwnedBird(0))
        {
            if (DataContain.Current.birdHomeDecorDatabase.GetBird(0) is not { } first || !CanUnlockBird(first)) return false;
            Log.Info("Feed lesson: bird 0 missed its grant; it joins now, as it would on entry");
            UnlockBird(0);
        }
        if (DataBirdHomeDecor(0) is not { birdHomeDecorData: { } data } bird) return false;
        _invitedAtLevel = level;
        if (bird.State == StateType.Weakness && data.CurrentEnergySurvival > 0)
            NotificationController.Current?.InvokeBannerNotification(NotificationId.BirdHungry0);
        else
            bird.MakeWeakForLesson(data.BaseEnergySurvival / 2);
        return true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneName.GAME_PLAY || !CallsToFeedLesson) return;
        Tweens.Delay(InviteDelay, () =>
        {
            if (IsDestroyed || SceneManager.ActiveScene?.Name != SceneName.GAME_PLAY) return;
            try { InviteToFeedLesson(); }
            catch (Exception ex) { Log.Exception(ex, "Feed lesson: the level screen's call failed"); }
        }).SetUnscaled().SetTarget(this);
    }

    /// <summary>Empties the roster (developer use).</summary>
    public void ResetBird()
    {
        lsCurrentBirdHomeDecor.Clear();
        Save();
    }

    protected override void OnDestroy()
    {
        if (_sceneHooked) SceneManager.SceneLoaded -= OnSceneLoaded;
        _sceneHooked = false;
        foreach (var bird in lsBirdHomeDecor)
            if (bird.IsAlive()) Destroy(bird.GameObject);
        lsBirdHomeDecor.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
