namespace Storyhouse.Game.Core;

/// <summary>Per-engine choices made at start-up: the edition the game runs as, and the test panel's switch.</summary>
public sealed class EditionChoice
{
    public PlatformVersion Edition { get; set; } = PlatformVersion.International;

    public bool HintNoVideo { get; set; }
}
