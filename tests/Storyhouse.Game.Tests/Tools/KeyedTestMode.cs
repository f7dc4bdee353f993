using Storyhouse.Game.Modes;

namespace Storyhouse.Game.Tests.Tools;

/// <summary>A mode whose result keys are authored, as a lock's win and lose keys are.</summary>
public sealed class KeyedTestMode : GModeBase
{
    public List<string> keys = [];

    public override IReadOnlyList<string> ResultKeys => keys;
}
