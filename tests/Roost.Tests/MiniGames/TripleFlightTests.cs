/*
 * Drives a triple-match round in small time steps and checks what a player would see of each bird.
 * The constructor opens the popup on a prepared one-row board and starts the round; the tests then
 * tap birds through _round, advance Host, and read positions, animation names and sound volume
 * from the tile views that _view holds. A state can only be observed between two steps, so
 * short-lived ones such as the touchdown are looked for frame by frame.
 */
using System.Numerics;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.MiniGames.Triple;
using Roost.Platform;

namespace Roost.Tests.MiniGames;

/// <summary>How a triple-match bird flies on screen: its animations, its way into a slot and its wing sound.</summary>
public sealed class TripleFlightTests : EventTestBase
{
    private readonly TripleBirdMGLogic _round;
    private readonly TripleBoardView _view;

    /// <summary>
    /// The letter gives the kind by its distance from 'A', so "ABAABC" becomes the ids 0, 1, 0, 0,
    /// 1, 2, one for each "o" cell of the single row.
    /// </summary>
    private static LevelTripleBird L(string birds)
    {
        var level = new LevelTripleBird { name = birds };
        level.lsArray.Add(birds.Select(_ => "o").ToList());
        level.lsPos.Add(new LayerPos());
        level.lsIdLevel.AddRange(birds.Select(c => c - 'A'));
        return level;
    }

    public TripleFlightTests()
    {
        var register = StartScene(MiniGameController.TripleMatchId, ConfigJson(free: 2)).tripleBirdMG!;
        // With this flag true, Play deals from listLevel; with it false it would deal levelTut,
        // which lacks the B and C birds.
        TripleBirdMGController.FirstOpenTripleBirdMNGame = true;
        UseProfile.OnSound = true;
        var box = TripleBirdMGBox.Setup();
        box.register = register;
        _round = box.miniGameLogic!;
        _round.listLevel = [[L("ABAABC")]];
        _round.levelTut = L("AAA");
        box.Show();
        _round.HandleOnClickButtonPlay();
        _view = _round.boardView!;
    }

    private Tile Free(int kind) => _round.levelManager.FreeTiles().First(t => t.id == kind);

    /// <summary>
    /// Finds break effects by the skeleton data they share. Destroyed objects are filtered out, so
    /// an empty result means the effect is gone.
    /// </summary>
    private List<Roost.Platform.Animation.SkeletonGraphic> Shells() =>
        _view.GameObject.GetComponentsInChildren<Roost.Platform.Animation.SkeletonGraphic>()
            .Where(g => !g.GameObject.IsDestroyed && g.SkeletonData == TripleBoardView.EggData).ToList();

    [Fact]
    public void A_hatching_egg_cracks_open_once_and_its_shell_goes_before_the_feather_shows()
    {
        // A bird still in its egg is freed: its shell plays the break once, over the tile.
        var tile = Free(1);
        var v = _view.ViewOf(tile)!;
        v.egg!.GameObject.SetActive(true);
        Assert.Empty(Shells());
        _view.Hatched(tile);
        var shell = Assert.Single(Shells());
        Assert.Equal(TripleBoardView.EggBreak, shell.State.GetCurrent(0)?.AnimationName);
        Assert.False(v.egg.GameObject.ActiveSelf);

        Host.Step(0.3f);
        Assert.NotEmpty(Shells());
        // Sixty more frames bring the total to about 1.3 seconds, by which time the shell must
        // have been removed.
        for (int i = 0; i < 60; i++) Host.Step(1 / 60f);
        Assert.Empty(Shells());
    }

    [Fact]
    public void A_tapped_bird_flies_with_its_wings_to_its_slots_approach_point_touches_down_into_the_nest_and_stands()
    {
        var tile = Free(0);
        var v = _view.ViewOf(tile)!;
        Assert.Equal(BirdSkeletons.Idle, v.Playing);
        _round.OnTileTapped(tile);
        Assert.Equal(BirdSkeletons.Fly, v.Playing);
        Assert.Equal(1f, v.audioSourceFly!.Volume);

        // Frame by frame: the flight reaches the approach point above the nest, with its wings still going, and only
        // then touches down.
        var approach = _view.lsPost[0];
        var rest = _view.lsRest[0];
        Assert.True(approach.Y > rest.Y);
        var seen = new List<string?>();
        Vector2? touchdown = null;
        // Stops at the landing, with 120 frames (2 seconds) as the limit, so a bird that never
        // lands fails the checks below and does not hang the test.
        for (int i = 0; i < 120 && !tile.isLanded; i++)
        {
            Host.Step(1 / 60f);
            // Records an animation only when it changes, which reduces many frames to the order
            // Fly, Grounding, Idle.
            if (seen.Count == 0 || seen[^1] != v.Playing) seen.Add(v.Playing);
            if (touchdown is null && v.Playing == BirdSkeletons.Grounding) touchdown = v.Rect.AnchoredPosition;
        }
        Assert.Equal(new[] { BirdSkeletons.Fly, BirdSkeletons.Grounding, BirdSkeletons.Idle }, seen);
        Assert.NotNull(touchdown);
        // The position is read after the frame in which Grounding began, so the bird may already
        // be a little off the approach point; 20 units allow for that.
        Assert.InRange(Vector2.Distance(touchdown.Value, approach), 0f, 20f);
        Assert.True(tile.isLanded);
        Assert.Equal(rest, v.Rect.AnchoredPosition);
        Assert.Equal(BirdSkeletons.Idle, v.Playing);

        // The wing sound fades out once the bird is down, and stays silent.
        Assert.InRange(v.audioSourceFly.Volume, 0.5f, 1f);
        Host.Step(TileView.FlySoundFade + 0.1f);
        Assert.Equal(0f, v.audioSourceFly.Volume);
    }

    [Fact]
    public void A_bird_moved_along_the_row_hops_through_the_new_slots_approach_point_and_a_triple_flies_off_flapping()
    {
        var a1 = Free(0);
        _round.OnTileTapped(a1);
        var b = Free(1);
        _round.OnTileTapped(b);
        // Lets both birds settle first: the A in slot 0 and the B in slot 1.
        Host.Step(1.5f);
        var vb = _view.ViewOf(b)!;
        Assert.Equal(_view.lsRest[1], vb.Rect.AnchoredPosition);

        // A second A goes in at slot 1: the B hops over to slot 2 through its approach point.
        _round.OnTileTapped(Free(0));
        bool passed = false;
        for (int i = 0; i < 120; i++)
        {
            Host.Step(1 / 60f);
            // The bird is at the point only briefly, so a hit in one frame is kept for the rest of
            // the loop.
            passed |= Vector2.Distance(vb.Rect.AnchoredPosition, _view.lsPost[2]) < 0.5f;
        }
        Assert.True(passed, "the sliding bird did not pass its new slot's approach point");
        Assert.Equal(_view.lsRest[2], vb.Rect.AnchoredPosition);
        Assert.Equal(BirdSkeletons.Idle, vb.Playing);

        var va = _view.ViewOf(a1)!;
        // The third A completes the triple. At 0.6 seconds the first A must still exist and be
        // flapping on its way out.
        _round.OnTileTapped(Free(0));
        Host.Step(0.6f);
        Assert.True(va.IsAlive(), "the leaving bird went at once");
        Assert.Equal(BirdSkeletons.Fly, va.Playing);
    }
}
