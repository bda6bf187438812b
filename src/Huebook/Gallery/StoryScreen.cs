using Huebook.AppShell;

namespace Huebook.Gallery;

/// <summary>The story panel: story categories, then one series' pictures, some locked until a rewarded video is watched.</summary>
public sealed class StoryScreen : AScreen
{
    public RecentThumbnail? lockThumbnail;

    /// <summary>A locked cell was tapped: offer to unlock it.</summary>
    public void RewardedLock(RecentThumbnail thumbnail) => lockThumbnail = thumbnail;

    /// <summary>Back into the series the user was in.</summary>
    public void BackToCategory() { }
}
