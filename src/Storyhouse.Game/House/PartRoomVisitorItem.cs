using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Im_Icon, Label_Name, Label_Dialog, Label_Price

namespace Storyhouse.Game.House;

/// <summary>One visitor card of the visitor window: the visitor's picture, name, what they say and the coins they pay on moving in.</summary>
public sealed class PartRoomVisitorItem : Behaviour
{
    public Image? Im_Icon;
    public Text? Label_Name;
    public Text? Label_Dialog;
    public Text? Label_Price;
    public Button? m_Button;

    [NotSerialized]
    public VisitorConfig? Config;

    private UIRoomVisitor? _window;

    /// <summary>Shows the card for <paramref name="config"/>.</summary>
    public void Init(UIRoomVisitor window, VisitorConfig config)
    {
        _window = window;
        Config = config;
        GameObject.SetActive(true);
        if (m_Button is not null)
            m_Button.Interactable = true;
        HouseUI.SetIcon(Im_Icon, config.Icon, nativeSize: true);
        UIText.Set(Label_Name, config.VisitorName?.ToString() ?? config.Key);
        var line = config.Dialog?.ToString() ?? "";
        try
        {
            line = string.Format(CultureInfo.InvariantCulture, line, config.Price);
        }
        catch (FormatException)
        {
            // A line without the price in it shows as written.
        }
        UIText.Set(Label_Dialog, line);
        UIText.Set(Label_Price, config.Price.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The card can no longer be tapped (its visitor is on the way in).</summary>
    public void SetTaken()
    {
        if (m_Button is not null)
            m_Button.Interactable = false;
    }

    public void ButtonEvent_Click()
    {
        HouseUI.Click();
        if (Config is not null)
            _window?.OnCardTapped(this);
    }

    protected override void Awake() => m_Button?.OnClick.AddListener(ButtonEvent_Click);
}
