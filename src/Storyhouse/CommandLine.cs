/*
 * Turns the program's arguments into one immutable record of options, or throws a UsageException
 * whose message says what is wrong. Parse walks the arguments once from left to right; each
 * recognised option replaces the record with a changed copy, and options that take a value consume
 * the following argument too. Rules that involve two options are checked only after the walk, so
 * the order in which they were given does not matter. An option that was not given stays null or
 * false, which leaves the choice of a default to the code that reads the record.
 */
using System.Globalization;

namespace Storyhouse;

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Parse does not read this text: option names, accepted values and limits are repeated there
    /// by hand, so a change to one needs the same change in the other.
    /// </summary>
    public const string Usage = """
        Usage: Storyhouse [options]
               Storyhouse validate [content-folder]

        Options:
          --size WxH          window size in pixels (default: 540x960, shrunk to fit the screen)
          --frames N          quit after N frames
          --screenshot FILE   write the last frame as a PNG before quitting
          --data-dir DIR      where the settings store and the log live (default: the user's data folder)
          --content DIR       the content folder (default: the one shipped beside the program)
          --lang CODE         play in a language (en, zh-Hans, zh-Hant, ja, ko, de, fr, ...)
          --seed N            seed the game's random numbers (a run repeats with the same seed)
          --offline           play as if the device had no network
          --ads MODE          how the stand-in ad network behaves: normal (default), instant, nofill, offline
          --store MODE        how the stand-in store pays: normal (default), fail (declined), slow (pending)
          --edition NAME      international (default), appstore-cn, android-cn or audit
          --country CODE      the country the ad network finds the player in (default US; DE asks for consent)
          --headless          run without a window (with --frames)
          --replay FILE       play a recorded finger frame by frame, at the recording's frame time, seed and
                              calendar, as fast as the window draws, saving the pictures it names beside it
                              (docs/solution-scripts.md); start it on a fresh --data-dir
          --help              this text
        """;

    public bool Validate { get; init; }

    public string? ValidateFolder { get; init; }

    /// <summary>
    /// Null when no limit was asked for; above 0 when Parse sets it.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public string? ContentDir { get; init; }

    /// <summary>
    /// In pixels, within the limits ParseSize enforces.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }

    public Storyhouse.Platform.SystemLanguage? Language { get; init; }

    public bool Headless { get; init; }

    public string? Replay { get; init; }

    /// <summary>
    /// May be 0 or negative, so only null means that no seed was given.
    /// </summary>
    public int? Seed { get; init; }

    public bool Offline { get; init; }

    public Storyhouse.Platform.Ads.AdNetworkMode? Ads { get; init; }

    public Storyhouse.Platform.Purchasing.StoreMode? Store { get; init; }

    public Storyhouse.Game.Core.PlatformVersion? Edition { get; init; }

    /// <summary>
    /// Two upper-case ASCII letters when Parse sets it; the form is checked, not whether such a
    /// country exists.
    /// </summary>
    public string? Country { get; init; }

    public bool Help { get; init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        // Repeating an option is allowed and the later value replaces the earlier one: "--frames 5
        // --frames 9" gives 9.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the current option's value and moves i onto it, so the
            // loop does not read it again as an option. A following argument that starts with two
            // dashes counts as a missing value: "--frames --headless" fails with "--frames needs a
            // value". A single dash is let through, which is what makes "--seed -5" possible.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "validate" when i == 0:
                    result = result with { Validate = true };
                    // The folder is optional, so this looks ahead itself where Value would throw:
                    // "validate levels" sets the folder to "levels", while "validate --lang en"
                    // leaves it null and goes on with --lang.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        result = result with { ValidateFolder = args[++i] };
                    break;
                case "--frames":
                {
                    var text = Value();
                    // NumberStyles.None accepts digits only, so "+5", "-5" and "1,000" are
                    // refused, as are 0 and numbers too large for an int.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new UsageException($"--frames: expected a whole number above 0, got '{text}'");
                    result = result with { Frames = n };
                    break;
                }
                case "--screenshot":
                    result = result with { Screenshot = Value() };
                    break;
                case "--data-dir":
                {
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                        throw new UsageException("--data-dir: the folder name is empty");
                    result = result with { DataDir = dir };
                    break;
                }
                case "--content":
                    result = result with { ContentDir = Value() };
                    break;
                case "--size":
                    result = result with { Size = ParseSize(Value()) };
                    break;
                case "--lang":
                {
                    // Read before Value moves i, so it is the index of the value, not of the
                    // option: with "--lang" at index 2 it is 3.
                    var position = i + 1;
                    var text = Value();
                    try
                    {
                        result = result with { Language = Storyhouse.Platform.LanguageOption.Parse(text, position) };
                    }
                    catch (ArgumentException e)
                    {
                        // Rethrown with the parser's own message, so a bad language surfaces as
                        // the same exception type as the other bad options.
                        throw new UsageException(e.Message);
                    }
                    break;
                }
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--replay":
                {
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                        throw new UsageException("--replay: the file name is empty");
                    result = result with { Replay = file };
                    break;
                }
                case "--seed":
                {
                    var text = Value();
                    // Unlike --frames, a leading sign, 0 and negative numbers are accepted;
                    // spaces, separators and numbers outside the int range are still refused.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed: expected a whole number, got '{text}'");
                    result = result with { Seed = seed };
                    break;
                }
                case "--offline":
                    result = result with { Offline = true };
                    break;
                case "--ads":
                {
                    var position = i + 1;
                    var text = Value();
                    try
                    {
                        result = result with { Ads = Storyhouse.Platform.Ads.AdsOption.Parse(text, position) };
                    }
                    catch (ArgumentException e)
                    {
                        throw new UsageException(e.Message);
                    }
                    break;
                }
                case "--store":
                {
                    var position = i + 1;
                    var text = Value();
                    try
                    {
                        result = result with { Store = Storyhouse.Platform.Purchasing.StoreOption.Parse(text, position) };
                    }
                    catch (ArgumentException e)
                    {
                        throw new UsageException(e.Message);
                    }
                    break;
                }
                case "--edition":
                {
                    var text = Value();
                    // Case and surrounding spaces are ignored, so " Audit " selects the same
                    // edition as "audit".
                    result = result with
                    {
                        Edition = text.Trim().ToLowerInvariant() switch
                        {
                            "international" => Storyhouse.Game.Core.PlatformVersion.International,
                            "appstore-cn" => Storyhouse.Game.Core.PlatformVersion.AppstoreCN,
                            "android-cn" => Storyhouse.Game.Core.PlatformVersion.ChineseAndroid,
                            "audit" => Storyhouse.Game.Core.PlatformVersion.ChineseAudit,
                            _ => throw new UsageException($"--edition: '{text}' is not an edition; use international, appstore-cn, android-cn or audit"),
                        },
                    };
                    break;
                }
                case "--country":
                {
                    var text = Value().Trim();
                    // The trimmed text must be exactly two ASCII letters: "de" is stored as "DE",
                    // while "D1" and "DEU" are refused.
                    if (text.Length != 2 || !text.All(char.IsAsciiLetter))
                        throw new UsageException($"--country: expected a two-letter country code such as US or DE, got '{text}'");
                    result = result with { Country = text.ToUpperInvariant() };
                    break;
                }
                // Does not end the walk: a later unknown option or a failed check after the loop
                // still throws, even with help asked for.
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }
        // This and the following checks read the finished record; inside the loop the second
        // option of a pair might not have been read yet.
        if (result.Headless && result.Frames is null)
            throw new UsageException("--headless needs --frames N (there is no window to close)");
        if (result.Screenshot is not null && result.Headless)
            throw new UsageException("--screenshot needs a window; drop --headless");
        if (result.Replay is not null && result.Headless)
            throw new UsageException("--replay needs a window (its pictures are the window's); drop --headless");
        if (result.Replay is not null && result.Seed is not null)
            throw new UsageException("--replay plays with the seed it was recorded with; drop --seed");
        return result;
    }

    /// <summary>
    /// Splitting on either case of x gives two parts for "540x960"; "540" gives one and "540x960x2"
    /// three, and both are refused. The parts must be plain digits, with width from 90 and height
    /// from 160, each up to and including 16384, so "80x960" fails on its width.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        throw new UsageException($"--size: expected WIDTHxHEIGHT such as 540x960 (at least 90x160), got '{text}'");
    }
}
