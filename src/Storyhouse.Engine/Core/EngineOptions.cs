namespace Storyhouse.Engine.Core;

public sealed class EngineOptions
{
    /// <summary>The content folder every resource path is relative to.</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Source of real time; the headless host passes a manual clock.</summary>
    public IClock Clock { get; init; } = new StopwatchClock();

    /// <summary>The game's screen in pixels (the portrait reference canvas unless a host says otherwise).</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}
