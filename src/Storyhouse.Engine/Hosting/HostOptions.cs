namespace Storyhouse.Engine.Hosting;

/// <summary>What every host decides before its engine starts; the desktop host adds its window's options.</summary>
public record HostOptions
{
    /// <summary>A phone held upright: the 1080 x 1920 canvas seen as a 5.5-inch screen, on every host.</summary>
    public const float PhoneDpi = 400f;

    /// <summary>The content folder; null finds it beside the program or in the source tree.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The game's canvas, which cameras and windows lay out against.</summary>
    public int CanvasWidth { get; init; } = 1080;

    public int CanvasHeight { get; init; } = 1920;

    /// <summary>Dots per inch the game is told its screen has (a desktop window is not a tablet).</summary>
    public float ScreenDpi { get; init; } = PhoneDpi;

    /// <summary>Seconds per frame on a manual clock (scripted and headless runs); null runs on the real clock.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Stop after this many frames; null runs until quit is requested or the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of the engine's random numbers (<c>--seed N</c>); null draws one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>The calendar's start on a manual clock; null follows the system's calendar.</summary>
    public DateTime? WallClockStart { get; init; }

    /// <summary>The player's data folder; null keeps nothing on disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Start with no network.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Keep rasterised pictures in the data folder (<see cref="Rendering.PictureCache"/>), so the next start
    /// reads them instead of rasterising again. The desktop host's default; headless runs rasterise.
    /// </summary>
    public bool CachePictures { get; init; }
}
