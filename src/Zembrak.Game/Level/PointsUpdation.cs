using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Level;

/// <summary>
/// On a completion panel: each time the panel is shown it pays the level's reward into the coin balance and unlocks
/// the next level.
/// </summary>
public abstract class RewardOnCompletion<TController> : Component where TController : LevelController
{
    [Required] public TController GameManagerGPScript = null!;
    public AudioSource AS = null!;
    public AudioClip A_clip = null!;

    protected sealed override void OnActivated()
    {
        AS.PlayOneShot(A_clip);
        LevelReward.PayAndUnlock(Session.Store, GameManagerGPScript.totalRewardCount);
    }
}

/// <summary>The gameplay scene's completion panel.</summary>
public sealed class PointsUpdation : RewardOnCompletion<GameManagerGP>
{
}

/// <summary>The tutorial's completion panel: the same payment and unlock, with the tutorial's controller.</summary>
public sealed class PointsUpdationDemo : RewardOnCompletion<GameManagerDemo>
{
}

/// <summary>What completing a level is worth in the store.</summary>
public static class LevelReward
{
    /// <summary>
    /// Adds the reward to "coins", and raises "unlock" by one when the level just played is the newest unlocked one
    /// (or beyond it): replaying an earlier level pays but unlocks nothing. Both land in one write, so a crash
    /// cannot keep the one without the other; the balance stops at the largest stored number instead of wrapping.
    /// </summary>
    public static void PayAndUnlock(IProgressStore store, int reward)
    {
        int coins = ProgressKeys.SaturatingAdd(store.GetInt(ProgressKeys.Coins, 0), reward);
        int unlock = store.GetInt(ProgressKeys.Unlock, 0);
        if (store.GetInt(ProgressKeys.UnlockLevel, 0) >= unlock)
            unlock = ProgressKeys.SaturatingAdd(unlock, 1);
        store.SetInts((ProgressKeys.Coins, coins), (ProgressKeys.Unlock, unlock));
    }
}
