namespace Storyhouse.Game.House;

/// <summary>What the award window shows: the item's icon and whether it is framed as a pet.</summary>
public sealed record AwardShown(string Icon, bool PetMask);
