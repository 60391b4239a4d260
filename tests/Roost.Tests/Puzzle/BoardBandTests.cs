using System.Numerics;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.Puzzle;

/// <summary>The step and the centring rules of the board's band, on their own.</summary>
public sealed class BoardBandRuleTests
{
    [Theory]
    // A small board keeps the column's spacing; it does not spread over the band.
    [InlineData(2, 3f, 11.7f, 1f, 3f)]
    [InlineData(3, 3f, 11.7f, 1f, 3f)]
    [InlineData(6, 2.7f, 11.7f, 1f, 1.6636f)]
    [InlineData(11, 1.3f, 11.7f, 0.65f, 1.3f)]
    // A busy board closes up so the band holds every reserved row.
    [InlineData(8, 2.3f, 11.7f, 0.71f, 1.8572f)]
    // Without a band the natural step stays.
    [InlineData(5, 3f, 0f, 1f, 3f)]
    public void The_step_is_the_column_spacing_unless_the_band_is_too_small(int rows, float natural, float band, float scale, float step) =>
        Assert.Equal(step, StandGridLayout.StepFor(rows, natural, band, scale, StandGridLayout.TopRoom, StandGridLayout.BottomRoom), 3);

    [Theory]
    // Left 1, right 1: the right branch is half a step lower; the middle of both is the node.
    [InlineData(1, 1, 0.5f)]
    [InlineData(3, 2, 2f)]
    [InlineData(7, 7, 6.5f)]
    [InlineData(2, 0, 1f)]
    public void The_board_is_centred_on_the_branches_both_columns_hold(int left, int right, float spanSteps)
    {
        const float step = 2f;
        float top = StandGridLayout.TopPerch(step, left, 0, right, 0.5f, StandGridLayout.TopRoom, StandGridLayout.BottomRoom);
        float highestBird = top + StandGridLayout.TopRoom;
        float lowestHouse = top - spanSteps * step - StandGridLayout.BottomRoom;
        Assert.Equal(0, (highestBird + lowestHouse) / 2, 4);
        // The same from the right column's side.
        Assert.Equal(top, StandGridLayout.TopPerch(step, right, 0.5f, left, 0, StandGridLayout.TopRoom, StandGridLayout.BottomRoom), 4);
    }

    [Fact]
    public void The_band_lies_under_the_lowest_top_rectangle_and_over_the_highest_bottom_one()
    {
        var (bottom, top) = BoardBand.Between(
            new[] { new RectF(0, 1700, 100, 100), new RectF(400, 1639, 250, 86) },
            new[] { new RectF(0, 200, 100, 186), new RectF(800, 350, 78, 78) });
        Assert.Equal(1639 - BoardBand.Margin, top);
        Assert.Equal(428 + BoardBand.Margin, bottom);
    }
}

/// <summary>
/// Every distinct board shape of the shipped level folders, booted headless on the real level scene: no branch
/// and no bird runs into the top bar (corner buttons, level ribbon, IQ counter), the bottom row of boosters or
/// the obstacle introduction card, and every branch stays inside the 1080×1920 design area.
/// </summary>
public sealed class BoardBandTests : BoardTestBase
{
    private static readonly string LevelsRoot = Path.Combine(AssetPaths.Root, "Resources");

    /// <summary>One level of each (left, right) branch count in a folder, and every level that introduces an obstacle.</summary>
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        foreach (var folder in new[] { "Levels", "LevelsTest" })
        {
            bool test = folder == "LevelsTest";
            var intro = test ? new[] { 11, 20, 30, 40, 50 } : new[] { 30, 50, 70, 100, 120 };
            var seen = new HashSet<(int, int)>();
            var dir = Path.Combine(LevelsRoot, folder);
            for (int level = 1; level <= LevelFile.MaxLevel; level++)
            {
                var path = Path.Combine(dir, $"Level_{level}.json");
                if (!File.Exists(path)) continue;
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                int left = 0, right = 0;
                foreach (var s in doc.RootElement.GetProperty("standConfig").EnumerateArray())
                    if (s.GetProperty("side").GetInt32() > 0) right++; else left++;
                if (seen.Add((left, right)) || intro.Contains(level)) data.Add(folder, level);
            }
        }
        return data;
    }

    [Fact]
    public void The_shapes_cover_the_shipped_range_of_branches()
    {
        var shapes = Shapes();
        Assert.True(shapes.Count() >= 16, $"only {shapes.Count()} shapes");
        // Both ends of the range: one branch a side and ten a side.
        Assert.Contains(shapes, row => (string)row[0] == "Levels" && (int)row[1] == 1);
        Assert.Contains(shapes, row => (string)row[0] == "Levels" && (int)row[1] <= 3264 && (int)row[1] > 2800);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_branch_or_bird_runs_into_the_hud_or_the_introduction_card(string folder, int level)
    {
        bool test = folder == "LevelsTest";
        SetRemote((FirebaseConfig.TEST_LEVEL_CAGE_BOOM, test ? "true" : "false"));
        WriteLevel(level, File.ReadAllText(Path.Combine(LevelsRoot, folder, $"Level_{level}.json")));
        BootOnto(level);
        WaitPlayable();
        var config = Board.levelConfig!;
        bool card = Level.ShowsIntroCard(config, level);
        var tutorial = Root.tutorialController!;
        CanvasGroup? shown = null;
        if (card)
        {
            Assert.True(Host.StepUntil(() => (shown = Cards(tutorial).FirstOrDefault(c => c.IsAlive() && c.GameObject.ActiveInHierarchy)) is not null, 15),
                $"{folder} level {level}: the introduction card never came");
            Host.Step(TutorialController.PanelFade + 0.1f);
        }
        Host.Step(0.5f);

        var screen = Root.gameScene!;
        var top = new List<(string, RectF)>();
        foreach (var b in new[] { screen.replayBtn, screen.shopBtn, screen.skipBtn, screen.featureBoxBtn })
            top.Add((b!.GameObject.Name, b.RectTransform!.WorldRect));
        top.Add(("ribbon", screen.levelTxt!.Transform.Parent!.GetComponent<RectTransform>()!.WorldRect));
        top.Add(("IQ counter", Root.iqScoreController!.iqScoreBar!.WorldRect));
        var bottom = new List<(string, RectF)>();
        foreach (var b in new[] { screen.returnBtn, screen.buyStandBtn, screen.extralBtn, screen.extralCombinationBtn, screen.chooseExtralBtn })
            if (b is not null && b.GameObject.ActiveInHierarchy) bottom.Add((b.GameObject.Name, BoardBand.LayoutRect(b.RectTransform!)!.Value));
        if (shown is not null)
        {
            var cardRect = ((RectTransform)shown.Transform).WorldRect;
            top.Add(("introduction card", cardRect));
            // The card itself is clear of the top bar.
            foreach (var (name, r) in top.Take(top.Count - 1))
                Assert.False(cardRect.Overlaps(r), $"{folder} level {level}: the card covers the {name}");
        }

        var design = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        foreach (var stand in Board.standsInLevel)
        {
            var branch = DesignRect(stand.GameObject);
            Assert.True(branch.X >= -1 && branch.XMax <= design.XMax + 1 && branch.Y >= -1 && branch.YMax <= design.YMax + 1,
                $"{folder} level {level}: branch {stand.Name} at {branch} leaves the design area");
            var rects = new List<(string, RectF)> { ("branch " + stand.Name, branch) };
            foreach (var bird in stand.birdsOn) rects.Add(($"a bird of branch {stand.Name}", DesignRect(bird.GameObject)));
            foreach (var (what, r) in rects)
            {
                foreach (var (name, h) in top)
                    Assert.False(r.Overlaps(h), $"{folder} level {level}: {what} at {r} runs into the {name} at {h}");
                foreach (var (name, h) in bottom)
                    Assert.False(r.Overlaps(h), $"{folder} level {level}: {what} at {r} runs into the {name} at {h}");
            }
        }
        // Where the tutorial hand points is on screen and not under the card.
        if (tutorial.HandPosition is { } hand && shown is not null)
            Assert.False(((RectTransform)shown.Transform).WorldRect.Contains(new Vector2(hand.X, hand.Y)), $"{folder} level {level}: the hand points under the card");
    }

    private static IEnumerable<CanvasGroup> Cards(TutorialController t) =>
        new[] { t.tutBoomExtral, t.tutLockBirdExtral, t.tutEggExtral, t.tutSleepExtral, t.tutLockStandExtral }.OfType<CanvasGroup>();

    /// <summary>Everything an object draws, in design px (y up), mirrored sprites taken the right way round.</summary>
    private static RectF DesignRect(GameObject go)
    {
        var cam = Camera.Main!;
        RectF? all = null;
        foreach (var r in go.GetComponentsInChildren<Renderer>())
        {
            if (r.WorldBounds is not { } wb) continue;
            if (r is SpriteRenderer && r.Transform.LossyScale.X < 0)
            {
                float px = r.Transform.Position.X;
                wb = new RectF(2 * px - wb.XMax, wb.Y, wb.Width, wb.Height);
            }
            var a = cam.WorldToScreenPoint(new Vector3(wb.X, wb.Y, 0));
            var b = cam.WorldToScreenPoint(new Vector3(wb.XMax, wb.YMax, 0));
            var d = RectF.FromMinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            all = all is { } x ? BoardBand.Union(x, d) : d;
        }
        Assert.True(all.HasValue, $"{go.Name} draws nothing");
        return all!.Value;
    }

    private static void SetRemote(params (string key, string value)[] values)
    {
        ScriptedRemoteConfig.Install(values);
    }
}
