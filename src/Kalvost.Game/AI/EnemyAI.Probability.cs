namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>One behaviour profile: the attack-cycle timings an enemy takes when this profile is drawn.</summary>
    public sealed class Probability
    {
        /// <summary>The position in the profile array a draw of this profile uses.</summary>
        public int index;
        public float attackDelayTime = 10f;
        public float StrafeBackwardAfterAttackStart = 2f;
        public float StrafeBackwardAAfterAttackEnd = 4f;
        public float idleMovementStart = 2f;
        public float idleMovementEnd = 6f;
        public float strifeDelayRightLeft = 10f;

        /// <summary>Draw weight.</summary>
        public float maxProbability;
    }
}
