using Roost.Platform;

// Controllers the app root holds whose behaviour arrives with their own features. They are empty
// components for now, so that the root's layout is complete; nothing in the boot calls them.

namespace Roost.Game.PvP
{
    /// <summary>One versus rank: the score range it covers, its frame and the score changes of a won and a lost match.</summary>
    public sealed class RankData
    {
        public int rank;
        public int minScore;
        public int maxScore;
        public int winScore;
        public int loseScore;
        /// <summary>The frame around a player's avatar at this rank.</summary>
        public Roost.Platform.Rendering.Sprite frames => Roost.Game.App.GameArt.RankFrame(rank);
    }

    /// <summary>The versus ranks, held beside the versus gate; the rest of its behaviour comes with the versus mode.</summary>
    public sealed class RankController : Component
    {
        /// <summary>The ranks, lowest first: each covers its score range.</summary>
        public static readonly IReadOnlyList<RankData> Ranks = new[]
        {
            new RankData { rank = 0, minScore = 0, maxScore = 499, winScore = 30, loseScore = -10 },
            new RankData { rank = 1, minScore = 500, maxScore = 999, winScore = 25, loseScore = -15 },
            new RankData { rank = 2, minScore = 1000, maxScore = 1999, winScore = 20, loseScore = -20 },
            new RankData { rank = 3, minScore = 2000, maxScore = 3499, winScore = 18, loseScore = -22 },
            new RankData { rank = 4, minScore = 3500, maxScore = 4999, winScore = 15, loseScore = -25 },
        };

        /// <summary>The rank of a score: the last one above the last maximum, else the first whose range holds it (the first below 0).</summary>
        public static RankData GetRankData(int score)
        {
            if (score > Ranks[^1].maxScore) return Ranks[^1];
            foreach (var r in Ranks)
                if (score >= r.minScore && score <= r.maxScore) return r;
            return Ranks[0];
        }
    }
}
