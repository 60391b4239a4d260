using Roost.Platform;
using Roost.Platform.Animation;

namespace Roost.Game.Puzzle;

public partial class LockStandExtral
{
    /// <summary>One padlock of the prison: its key, the bird that carries the key, and the padlock itself.</summary>
    public sealed class KeyElement
    {
        /// <summary>The holder's colour when the obstacle was made.</summary>
        public int id;
        public GameObject? key;
        public BirdBase? birdHasKey;
        public SkeletonAnimator? lockObj;
        /// <summary>Set once a completion has claimed this key; a claimed key never flies again.</summary>
        public bool used;
    }
}
