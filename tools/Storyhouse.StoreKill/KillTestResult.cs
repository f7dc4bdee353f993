namespace Storyhouse.StoreKill;

/// <summary>How a kill test ended: the kills survived, and the first failure if there was one.</summary>
public sealed record KillTestResult(int Survived, int FirstLaunches, long Acknowledged, string? Failure);
