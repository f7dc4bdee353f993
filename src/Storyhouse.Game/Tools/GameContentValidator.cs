using Storyhouse.Engine.Content;

namespace Storyhouse.Game.Tools;

/// <summary>The game's whole content check: every file as the engine loads it, then the levels, the house and the skins as a whole.</summary>
public static class GameContentValidator
{
    public static IReadOnlyList<ContentFault> Validate(string contentFolder)
    {
        _ = Core.GameAssembly.Assembly;
        var faults = new List<ContentFault>(ContentValidator.Validate(contentFolder));
        faults.AddRange(LevelContentValidator.Validate(contentFolder));
        faults.AddRange(HouseContentValidator.Validate(contentFolder));
        faults.AddRange(SkinContentValidator.Validate(contentFolder));
        return faults;
    }
}
