namespace Varnholt.Engine.Services;

/// <summary>The rewarded ad format: a full-screen ad that grants a reward when watched to the end.</summary>
public interface IRewardedAds : IFullscreenAds
{
    /// <summary>The player watched the ad far enough to earn its reward.</summary>
    event Action<string, Reward, AdInfo>? OnReceivedReward;
}
