using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Game.Modes;
using Storyhouse.Game.Services;

#pragma warning disable IDE1006 // the design's names: m_TargetMode

namespace Storyhouse.Game.Flow;

/// <summary>
/// A story branch paid for with a rewarded video: a click on this object (it needs a 2D collider), while
/// <see cref="m_TargetMode"/> runs, asks for the video; once it was watched to its end the object hides and
/// the mode ends with <see cref="VideoKey"/>, so its node takes the branch named "video". A video closed
/// early, or a click after the mode finished, changes nothing.
/// </summary>
public sealed class GModeVideoBranch : Behaviour, IPointerClickHandler
{
    /// <summary>The key the target mode ends with.</summary>
    public const string VideoKey = "video";

    public GModeBase? m_TargetMode;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_TargetMode is not { Enabled: true } mode)
            return;
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.VideoBranch, null, earned =>
        {
            if (!earned || !this.IsAlive())
                return;
            GameObject.SetActive(false);
            mode.End(VideoKey);
        });
    }
}
