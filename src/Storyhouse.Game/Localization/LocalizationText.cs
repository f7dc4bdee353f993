using Storyhouse.Engine.Core;
using Text = Storyhouse.Engine.UI.Text;

#pragma warning disable IDE1006 // the design's names: m_Text, m_Localization

namespace Storyhouse.Game.Localization;

/// <summary>
/// Shows one translation entry in a text, in the device font. Decides once, when its object is created
/// (<see cref="RefreshText"/>); a text without an entry keeps its authored words and still takes the device
/// font. With no text named, the text on the same object is used.
/// </summary>
public sealed class LocalizationText : Behaviour
{
    public Text? m_Text;
    public LocalizatoinConfig? m_Localization;

    /// <summary>Puts the device font on the text, then the entry's translation when there is an entry.</summary>
    public void RefreshText()
    {
        if (m_Text is not { } text || !text.IsAlive())
            return;
        var font = LocalizationSetting.Instance.LocalizationFont;
        if (!ReferenceEquals(text.Font, font))
            text.Font = font;
        SetConfigToText();
    }

    /// <summary>Sets the entry's translation as the text (the font stays as it is).</summary>
    public void SetConfigToText()
    {
        if (m_Text is { } text && text.IsAlive() && m_Localization is { } entry)
            text.Value = entry.GetTranslation() ?? "";
    }

    protected override void Awake()
    {
        m_Text ??= GetComponent<Text>();
        RefreshText();
    }
}
