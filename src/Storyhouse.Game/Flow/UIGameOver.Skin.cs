using System.Collections;
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;

namespace Storyhouse.Game.Flow;

/// <summary>The result screen's skin bar: progress towards the next outfit, and the outfit's offer once the bar is full.</summary>
public sealed partial class UIGameOver
{
    /// <summary>Game seconds before the bar starts to grow, and how long it grows.</summary>
    public const float SkinBarDelay = 0.5f;

    public const float SkinBarDuration = 0.5f;

    /// <summary>
    /// Shows the bar towards the first outfit not owned (searched from the skin manager's start index to the
    /// end of the catalogue, then from its beginning) when the level grows it and some outfit is still to
    /// earn; a first win adds the level's amount and animates the bar to it, and a full bar marks the outfit
    /// as earned and moves the search past it. Otherwise the bar is hidden.
    /// </summary>
    private void ShowSkinProgress(LevelConfig? level, bool updateLevelIndex)
    {
        var group = Im_SkinProgress?.Transform.Parent?.GameObject ?? Label_SkinProgress?.Transform.Parent?.Parent?.GameObject;
        m_CurrentSkin = null;
        b_IsUnlockSkin = false;
        if (SkinManager.Instance is { } manager && level is { AddSkinProgress: > 0 }
            && manager.GetOwnSkinCount() < SkinSetting.Instance.Skins.Count)
            m_CurrentSkin = manager.GetProgressTarget();
        group?.SetActive(m_CurrentSkin is not null);
        if (m_CurrentSkin is null || SkinManager.Instance is not { } skins)
            return;
        var old = skins.CurrentProgressValue;
        m_OldSkinProgress = old;
        ShowSkinBar(old);
        if (!updateLevelIndex)
            return;
        var now = skins.AddProgress(level!.AddSkinProgress);
        StartSequence(GrowSkinBar(old, now));
        if (now >= SkinManager.FullProgress)
        {
            b_IsUnlockSkin = true;
            skins.SetShowSkinIndex(SkinSetting.Instance.GetSkinIndex(m_CurrentSkin.Key) + 1);
        }
    }

    /// <summary>Offers the outfit the bar filled, then runs <paramref name="then"/> when that window is gone; false when there is nothing to offer.</summary>
    private bool OpenSkinUnlock(Action then)
    {
        if (!b_IsUnlockSkin || m_CurrentSkin is not { } skin || UIManager.Instance is not { } manager)
            return false;
        var window = manager.OpenWindow<UISkinUnlock>(EUIName.SkinUnlock, unlock =>
        {
            unlock.OnCloseOpen = then;
            unlock.Open(skin, isLevelSkin: false);
        });
        return window is not null;
    }

    private IEnumerator GrowSkinBar(int from, int to)
    {
        yield return new WaitSeconds(SkinBarDelay);
        for (var elapsed = 0f; elapsed < SkinBarDuration; elapsed += Engine.Time.DeltaTime)
        {
            var t = Math.Clamp(elapsed / SkinBarDuration, 0f, 1f);
            ShowSkinBar((int)(from + t * (to - from)));
            yield return null;
        }
        ShowSkinBar(to);
    }

    private void ShowSkinBar(int percent)
    {
        if (Im_SkinProgress is not null)
            Im_SkinProgress.FillAmount = percent / 100f;
        UIText.Set(Label_SkinProgress, percent.ToString(CultureInfo.InvariantCulture) + "%");
    }
}
