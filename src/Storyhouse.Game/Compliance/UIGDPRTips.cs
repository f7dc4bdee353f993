using Storyhouse.Engine.UI;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The privacy reminder (window GDPRTips): one small button on the home screens for a player in the Union
/// who declined a consent. It survives closing every window and goes by its own button, which reopens the
/// consent switches and afterwards returns to the home screen. While a level is being played (its HUD is
/// open) the button hides, so the reminder is seen on the home screens only.
/// </summary>
public sealed class UIGDPRTips : UIWindowBase
{
    public Button? Btn_Click;

    public void ButtonEvent_Click()
    {
        ServiceWindows.Click();
        Close();
        if (UIManager.Instance is not { } manager)
            return;
        manager.CloseAllWindow();
        manager.OpenGDPRWin(UIGDPR.PageChoices, () =>
        {
            if (UIManager.Instance is not { } after)
                return;
            if (after.Engine.Scenes.ActiveScene.Name != UIManager.HouseSceneName)
                after.ReturnMainMenu(null);
            else
                ServiceWindows.OpenMainMenu();
        });
    }

    public override void Close() => base.Close();

    protected override void Awake()
    {
        base.Awake();
        Btn_Click?.OnClick.AddListener(ButtonEvent_Click);
    }

    protected override void Update()
    {
        var playing = UIManager.Instance?.GetOpenWindow<UIWindowBase>(EUIName.GamePlay) is not null;
        if (Btn_Click is { } button && button.GameObject.ActiveSelf == playing)
            button.GameObject.SetActive(!playing);
    }
}
