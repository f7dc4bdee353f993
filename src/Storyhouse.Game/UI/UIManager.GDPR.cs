using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Compliance;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: ButtonEvent_WarningGDPR

namespace Storyhouse.Game.UI;

/// <summary>The window manager's entries to the privacy consent: the consent window, its reminder and the start-up wait.</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// Closes the reminder and opens the consent window on <paramref name="page"/> (windows still playing
    /// their closing clip go at once first). When the window has gone,
    /// <paramref name="onClose"/> runs, then the reminder is shown again if it is still called for.
    /// </summary>
    public UIGDPR? OpenGDPRWin(int page, Action? onClose)
    {
        CloseWindow<UIGDPRTips>(EUIName.GDPRTips);
        // The consent window stops game time, and closing clips run on it: windows still closing go now
        // rather than stand frozen over the consent window.
        if (m_RootWindow is { } root)
        {
            foreach (var closing in root.GetComponentsInChildren<UIWindowBase>())
            {
                if (closing.IsClosing && closing.IsAlive())
                    closing.DestroyWindow();
            }
        }
        return OpenWindow<UIGDPR>(EUIName.GDPR, window =>
        {
            window.OnCloseOpen = () =>
            {
                onClose?.Invoke();
                GDPRTipsCheckShow();
            };
            window.Open(page);
        });
    }

    /// <summary>For a button of a window's layout: the click sound and the consent window on <paramref name="page"/>.</summary>
    public void ButtonEvent_WarningGDPR(int page)
    {
        Common.PlaySoundEffect("Common:button");
        OpenGDPRWin(page, null);
    }

    /// <summary>
    /// Opens the reminder when it is not open already, no level is being played, the player is in the Union
    /// and has declined a consent; true when it opened.
    /// </summary>
    public bool GDPRTipsCheckShow()
    {
        if (GetOpenWindow<UIGDPRTips>(EUIName.GDPRTips) is not null || GetOpenWindow<UIWindowBase>(EUIName.GamePlay) is not null)
            return false;
        if (!GameData.GetGDPR_EUUser() || (GameData.GetGDPR_Analytics() && GameData.GetGDPR_ADS()))
            return false;
        return OpenWindow<UIGDPRTips>(EUIName.GDPRTips) is not null;
    }

    /// <summary>
    /// Waits for the start-up's consent check; then runs <paramref name="onCloseGDPR"/> at once for a player
    /// outside the Union (or asked before) with both consents, else opens the consent window on its first page
    /// with <paramref name="onCloseGDPR"/> as its close action.
    /// </summary>
    public SequenceHandle GDPRWaitOpen(Action? onCloseGDPR) => StartSequence(WaitForConsentCheck(onCloseGDPR));

    private IEnumerator WaitForConsentCheck(Action? onCloseGDPR)
    {
        yield return new WaitUntil(() => ConsentCheck.IsFinished);
        if ((!GameData.GetGDPR_EUUser() || GameData.GetGDPR_Verify()) && GameData.GetGDPR_Analytics() && GameData.GetGDPR_ADS())
        {
            onCloseGDPR?.Invoke();
            yield break;
        }
        OpenGDPRWin(UIGDPR.PageWelcome, onCloseGDPR);
    }
}
