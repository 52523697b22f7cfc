namespace Reward;

/// <summary>The reward list screen's pages.</summary>
public enum SceneType
{
    None = 0,
    ScoreReward = 1,
    RandomReward = 2,
    RankingReward = 3,
    RankingUser = 4,
}
