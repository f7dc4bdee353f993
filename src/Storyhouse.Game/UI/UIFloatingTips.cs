using Storyhouse.Engine.Animations;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>
/// The one-line tip: shows a text while its animation's default clip plays (it starts when the window
/// opens), then closes itself after the clip's length. Tips never take input and are never merged: each
/// call opens its own.
/// </summary>
public sealed class UIFloatingTips : UIWindowBase
{
    /// <summary>How long a tip stays when its window has no clip.</summary>
    public const float DefaultSeconds = 2f;

    public Animation? m_Animation;
    public Text? Label_Info;

    /// <summary>Shows <paramref name="txt"/> (already translated) and closes after the tip's clip.</summary>
    public void Open(string txt)
    {
        UIText.Set(Label_Info, txt);
        var seconds = m_Animation?.clip?.Length ?? DefaultSeconds;
        CancelInvoke(nameof(Close));
        Invoke(nameof(Close), seconds);
    }

    public override void Close() => base.Close();
}
