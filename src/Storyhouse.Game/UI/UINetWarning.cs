namespace Storyhouse.Game.UI;

/// <summary>The offline notice (window NetWarning): it closes itself on the first frame the device reports a network.</summary>
public sealed class UINetWarning : UIWindowBase
{
    protected override void Update()
    {
        if (!IsClosing && Engine.App.IsNetworkReachable)
            Close();
    }
}
