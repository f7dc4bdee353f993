using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Game.Economy;

/// <summary>One reward of a reward table: its kind, its weight in draws, its amount, picture and skin.</summary>
public sealed class AwardConfig : DataAsset
{
    public EAwarType AwardType = EAwarType.Coin;

    /// <summary>Its weight in a draw; 0 or less never wins a draw by multiplicity.</summary>
    public int Weight;

    /// <summary>The amount of a coin or diamond reward.</summary>
    public int Value;

    public Sprite? Icon;

    /// <summary>The skin of a skin reward.</summary>
    public SkinConfig? Skin;
}
