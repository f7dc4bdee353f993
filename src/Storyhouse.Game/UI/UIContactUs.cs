using Storyhouse.Engine.UI;
using Storyhouse.Game.Services;
using Storyhouse.Platform;

namespace Storyhouse.Game.UI;

/// <summary>The contact notice (window ContactUs): how to reach the team, with a link to the support page.</summary>
public sealed class UIContactUs : UIWindowBase
{
    public Button? Btn_Close;
    public Button? Btn_Support;

    public void ButtonEvent_Close()
    {
        Close();
        ServiceWindows.Click();
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
        ServiceWindows.Bind(Btn_Support, () => SystemBrowser.Current.Open(ServiceSettings.Instance.SupportUrl));
    }
}
