namespace Storyhouse.Game.Economy;

/// <summary>The kind of a reward.</summary>
public enum EAwarType
{
    Coin = 0,
    Skin = 1,
    Gun = 2,
    Diamond = 3,
}
