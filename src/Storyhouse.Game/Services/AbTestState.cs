namespace Storyhouse.Game.Services;

/// <summary>The letter test's switch, probabilities and this run's group, one set per engine.</summary>
internal sealed class AbTestState
{
    public bool IsOpen;
    public readonly List<float> Probabilities = [1f];
    public string ConfVersion = "";
    public string Letter = "";
}
