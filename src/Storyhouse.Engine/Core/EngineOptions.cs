namespace Storyhouse.Engine.Core;

/// <summary>What a host decides for its engine before it runs: content, clocks, chance, screen, data folder.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder every resource path is relative to.</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Source of real time; the headless host passes a manual clock.</summary>
    public IClock Clock { get; init; } = new StopwatchClock();

    /// <summary>Seed of the engine's random generator; null draws a fresh one (logged, so a run can be repeated).</summary>
    public int? Seed { get; init; }

    /// <summary>Local date and time at clock zero; null follows the system's calendar.</summary>
    public DateTime? WallClockStart { get; init; }

    /// <summary>The game's screen in pixels (the portrait reference canvas unless a host says otherwise).</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Dots per inch of the screen. A host sets it deliberately: a desktop window is not a tablet.</summary>
    public float ScreenDpi { get; init; } = 96f;

    /// <summary>The player's data folder; null keeps nothing on disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Start with no network (<c>--offline</c>).</summary>
    public bool Offline { get; init; }

    /// <summary>Where pictures are decoded through, kept on disk; null rasterises every picture each time it loads.</summary>
    public Rendering.PictureCache? PictureCache { get; init; }
}
