/*
 * Forwards ad events to the reporting services by giving bodies to partial methods that the
 * class's network event handlers call. Reports through AnalyticsManager are dropped when it has no
 * instance, while the FacebookEventHelper and GameData calls have no such guard. For a rewarded
 * video the handlers report start, count and show, then the reward if earned, and the end once
 * hidden.
 */
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Services;

/// <summary>The ad events' reports: to the publisher's analytics, the social SDK and the attribution milestones.</summary>
public sealed partial class AdsManager
{
    static partial void ReportInterstitialShow(string placement, string network) =>
        AnalyticsManager.Instance?.FireInterstitialShow(placement, network, null);

    static partial void ReportInterstitialLoadFail(string reason) =>
        AnalyticsManager.Instance?.FireInterstitialLoadFail(reason, null);

    static partial void ReportRewardedStart(string placement, int level) =>
        FacebookEventHelper.TrackRewardedVideoStart(placement, level);

    static partial void CountWatchedVideo() => GameData.Track_AF_WatchVideoTimes();

    /// <summary>
    /// The placement here is the one the network reports; the start, reward, collect and end
    /// reports carry the stored RewardVideoType's name.
    /// </summary>
    static partial void ReportRewardedShow(string placement, string network) =>
        AnalyticsManager.Instance?.FireRewardVideoShow(placement, network, null);

    static partial void ReportRewardReceived(string placement, int level) =>
        FacebookEventHelper.TrackRewardedVideoRewardReceived(placement, level);

    static partial void ReportRewardCollect(string placement) =>
        AnalyticsManager.Instance?.FireRewardVideoCollect(placement, null, null);

    static partial void ReportRewardedEnd(string placement, int level) =>
        FacebookEventHelper.TrackRewardedVideoEnd(placement, level);
}
