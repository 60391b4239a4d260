using Roost.Desktop;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>The soak's campaign autoplayer on the real level scene: a lost level does not hold it up.</summary>
public sealed class AutoPlayTests : BoardTestBase
{
    // Two birds of each colour out of place: three moves win it (the spare branch first).
    private static readonly StandConfig[] ThreeMoves = [B4(-1, 0, 0, 0, 1), B4(1, 1, 1, 1, 0), B4(-1)];

    private static ExtralPlayData Bomb(int moves) => new()
    {
        type = ExtralPlayType.Boom,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = 0, indexBird = 0 },
        extralValues = new List<float> { moves },
    };

    [Theory]
    // bomb's moves on the first level (0: none, the test loses it once itself), losses before the autoplayer is past it
    [InlineData(0, 1)]
    [InlineData(1, CampaignAutoPlayer.StartsBeforeSkip)]
    public void A_lost_level_is_tried_again_and_the_campaign_goes_on(int bombMoves, int losses)
    {
        var first = new LevelConfig { standConfig = ThreeMoves.ToList(), extralsConfig = bombMoves > 0 ? [Bomb(bombMoves)] : [] };
        WriteLevel(TestLevel, LevelFile.ToJson(first));
        WriteLevel(TestLevel + 1, ThreeMoves);
        WriteLevel(TestLevel + 2, ThreeMoves);
        Online();
        AutoPlay.Install(o => o.AddComponent<Driver>());
        using var log = new LogCapture();

        BootOnto(TestLevel);
        if (bombMoves == 0) Board.Lose();

        Assert.True(Host.StepUntil(() => UseProfile.CurrentLevel > TestLevel + 1, 240),
            $"the autoplayer stayed at level {UseProfile.CurrentLevelPlay}: {string.Join(" | ", log.Lines.Select(l => l.text).Where(t => t.StartsWith("Autoplay", StringComparison.Ordinal)))}");
        Assert.Equal(losses, log.Lines.Count(l => l.text.StartsWith($"Autoplay: level {TestLevel} lost", StringComparison.Ordinal)));
    }

    private sealed class Driver : Component
    {
        private readonly CampaignAutoPlayer _player = new();

        protected internal override void Update() => _player.Step(Time.UnscaledDeltaTime);
    }
}
