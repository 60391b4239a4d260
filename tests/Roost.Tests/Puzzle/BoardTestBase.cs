using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Tests.Boot;

namespace Roost.Tests.Puzzle;

/// <summary>
/// Boots the whole game headless onto a level of the test's own: the level files are written into a copy of
/// the assets folder (everything else in it links to the real assets), so the real level scene reads them
/// by its usual path. Branches are then tapped directly and time is stepped frame by frame.
/// </summary>
public abstract class BoardTestBase : BootTestBase
{
    /// <summary>The level number the test levels are written under.</summary>
    protected const int TestLevel = 40;

    private readonly string _realAssets = AssetPaths.Root;
    private readonly string _assets;
    private readonly List<string> _links = new();

    protected BoardTestBase()
    {
        _assets = Path.Combine(Host.DataFolder, "assets");
        var resources = Path.Combine(_assets, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Levels"));
        Directory.CreateDirectory(Path.Combine(resources, "LevelsTest"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(_realAssets))
            if (Path.GetFileName(entry) != "Resources") Link(entry, Path.Combine(_assets, Path.GetFileName(entry)));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(_realAssets, "Resources")))
        {
            var name = Path.GetFileName(entry);
            if (name is not ("Levels" or "LevelsTest")) Link(entry, Path.Combine(resources, name));
        }
        AssetPaths.Root = _assets;
        Resources.ClearCache();
        NetworkReachability.Probe = () => false;
    }

    private void Link(string target, string link)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(link, target);
        else File.CreateSymbolicLink(link, target);
        _links.Add(link);
    }

    protected static GamePlayController Root => GamePlayController.Instance!;
    protected static Level Board => Root.level!;
    protected static ReturnController Undo => Root.returnController!;
    protected static StandingBase Branch(int index) => Board.standsInLevel[index];

    /// <summary>A branch record: its size, its column (-1 left, 1 right) and its colours bottom first.</summary>
    protected static StandConfig B(TypeStand type, int side, params int[] bottomFirst) =>
        new() { standData = new StandData { type = type, numSlot = LevelFile.Capacity(type) }, side = side, idBirds = bottomFirst.ToList() };

    protected static StandConfig B4(int side, params int[] bottomFirst) => B(TypeStand.Slot_4, side, bottomFirst);

    /// <summary>Writes a level file (both level folders) under a level number.</summary>
    protected void WriteLevel(int level, string text)
    {
        foreach (var folder in new[] { "Levels", "LevelsTest" })
            File.WriteAllText(Path.Combine(_assets, "Resources", folder, $"Level_{level}.json"), text);
        Resources.ClearCache();
    }

    protected void WriteLevel(int level, params StandConfig[] branches) =>
        WriteLevel(level, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList() }));

    /// <summary>Boots onto a level and steps until its scene root exists (the branches are not set up yet).</summary>
    protected GamePlayController BootOnto(int level)
    {
        UseProfile.CurrentLevel = level;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);
        Assert.True(Host.StepUntil(() => GamePlayController.Instance is { level: { } l }
            && (l.levelConfig is not null || l.Problem != LevelProblem.None), 40), "the level scene never came up");
        return Root;
    }

    /// <summary>Boots onto a level of these branches and steps until every start bird has landed.</summary>
    protected GamePlayController Play(params StandConfig[] branches)
    {
        WriteLevel(TestLevel, branches);
        BootOnto(TestLevel);
        WaitPlayable();
        return Root;
    }

    protected void WaitPlayable() =>
        Assert.True(Host.StepUntil(() => Root.state == StateGame.Playing && !Host.Engine.Scenes.IsFading
            && Board.standsInLevel.All(s => s.birdsOn.All(b => b.onGround)), 20), "the level never became playable");

    /// <summary>Steps until nothing holds the undo lock and no bird is in the air.</summary>
    protected void Settle() =>
        Assert.True(Host.StepUntil(() => !Undo.IsLockReturn && AllBirds().All(b => !b.isFlying), 20), "the board never settled");

    /// <summary>Taps the source, then the target.</summary>
    protected void Move(int from, int to)
    {
        Branch(from).OnPointDown();
        Branch(to).OnPointDown();
    }

    protected static IEnumerable<BirdBase> AllBirds() => Board.standsInLevel.SelectMany(s => s.birdsOn);

    /// <summary>The stack bottom first, as colour ids.</summary>
    protected static int[] Colours(StandingBase s) => s.birdsOn.Reverse().Select(b => b.id).ToArray();

    /// <summary>Seconds of game time since the engine started.</summary>
    protected static double Now => Time.TimeSinceStart;

    public override void Dispose()
    {
        AssetPaths.Root = _realAssets;
        Resources.ClearCache();
        // Only the links go; what they point at is the real assets folder.
        foreach (var link in _links)
        {
            try { File.Delete(link); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        base.Dispose();
    }

    /// <summary>Network on, and the stand-in's videos short, so the close button comes soon.</summary>
    protected static void Online()
    {
        NetworkReachability.Probe = () => true;
        if (AdServices.Current is LocalAdService local) local.AdSeconds = 0.3f;
    }

    /// <summary>Waits for the ad on screen to offer its close button, closes it, and lets a frame pass.</summary>
    protected void WatchAd()
    {
        Assert.True(Host.StepUntil(() => Host.Find(AdOverlay.CLOSE_BUTTON_NAME) is { ActiveInHierarchy: true }, 5), "no ad came up");
        Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        Host.Frame();
        Host.Frame();
    }
}
