namespace Huebook.Services.Advertising;

/// <summary>What a rewarded showcase earns, so its words tell the user what they are waiting for.</summary>
public enum RewardFor
{
    Hint,
    Unlock,
}

internal static class RewardWords
{
    public static string Heading(RewardFor reward) =>
        reward == RewardFor.Unlock ? "Your picture unlocks in a moment" : "A free hint, in a moment";

    public static string Waiting(RewardFor reward, string seconds) =>
        reward == RewardFor.Unlock ? "The picture unlocks in " + seconds + " s" : "Your hint arrives in " + seconds + " s";

    public static string Done(RewardFor reward) => reward == RewardFor.Unlock ? "Unlocked!" : "Here is your hint!";

    public static string Skip(RewardFor reward) => reward == RewardFor.Unlock ? "Skip (stays locked)" : "Skip (no hint)";
}
