namespace Storyhouse;

/// <summary>Finger 0 as a recording has it from <see cref="Frame"/> on: where (canvas pixels from the bottom left) and whether it is pressed.</summary>
public readonly record struct PointerSample(long Frame, float X, float Y, bool Down);
