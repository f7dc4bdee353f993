/*
 * Drives the command line in process, without starting the program. Options go to
 * CommandLine.Parse as string arrays, where good input is judged by the parsed values and bad
 * input by the text of the UsageException. Whole runs go to Program.Run, with StringWriters in
 * place of the console, and are judged by the returned exit code and the error text. The last test
 * asks ContentLocator which folders it searches, and in what order.
 */
namespace Storyhouse.Game.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_parse_into_their_values()
    {
        var o = Storyhouse.CommandLine.Parse(["--size", "720x1280", "--frames", "30", "--screenshot", "shot.png", "--data-dir", "/tmp/x", "--lang", "de"]);
        Assert.Equal((720, 1280), o.Size);
        Assert.Equal(30, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(Storyhouse.Platform.SystemLanguage.German, o.Language);
        Assert.True(Storyhouse.CommandLine.Parse(["validate", "content"]).Validate);
        Assert.Equal(Storyhouse.Platform.Ads.AdNetworkMode.Instant, Storyhouse.CommandLine.Parse(["--ads", "instant"]).Ads);
        // Mode names match whatever their case: "instant" above and "NoFill" here both parse.
        Assert.Equal(Storyhouse.Platform.Ads.AdNetworkMode.NoFill, Storyhouse.CommandLine.Parse(["--ads", "NoFill"]).Ads);
        // An option that was not passed stays null, which keeps "not given" apart from an explicit
        // "normal".
        Assert.Null(o.Ads);
        var services = Storyhouse.CommandLine.Parse(["--store", "slow", "--edition", "android-cn", "--country", "de"]);
        Assert.Equal(Storyhouse.Platform.Purchasing.StoreMode.Slow, services.Store);
        // Editions have command-line names of their own, so "android-cn" has to be mapped to
        // ChineseAndroid; the enum's name is not what the player types.
        Assert.Equal(Storyhouse.Game.Core.PlatformVersion.ChineseAndroid, services.Edition);
        // The country was typed as "de", so the parser also brings the code to upper case.
        Assert.Equal("DE", services.Country);
        Assert.Null(o.Edition);
    }

    /// <summary>
    /// Each message is matched as a fragment, so a row fixes only the words it quotes. "--headless"
    /// is a known option, yet it fails alone because it depends on "--frames".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames: expected a whole number above 0, got '0'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--size", "wide" }, "--size: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "10x10" }, "at least 90x160")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--lang", "klingon" }, "--lang")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads (argument 1): 'sometimes' is not an ad network mode; use normal, instant, nofill or offline")]
    [InlineData(new[] { "--ads" }, "--ads needs a value")]
    [InlineData(new[] { "--store", "free" }, "--store (argument 1): 'free' is not a store mode; use normal, fail or slow")]
    [InlineData(new[] { "--edition", "moon" }, "--edition: 'moon' is not an edition; use international, appstore-cn, android-cn or audit")]
    [InlineData(new[] { "--country", "Germany" }, "--country: expected a two-letter country code")]
    public void Bad_options_name_the_option_and_the_problem(string[] args, string message)
    {
        var e = Assert.Throws<Storyhouse.UsageException>(() => Storyhouse.CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bad_option_exits_with_the_usage_code()
    {
        var error = new StringWriter();
        // Run turns the parser's exception into an exit code and a line on the error writer;
        // nothing is thrown to the caller.
        Assert.Equal(Storyhouse.Program.ExitUsage, Storyhouse.Program.Run(["--bogus"], new StringWriter(), error));
        Assert.Contains("unknown option '--bogus'", error.ToString());
    }

    [Fact]
    public void Without_its_content_the_game_says_where_it_looked_and_exits_2()
    {
        // The folder is only named, never created, so the search must miss it and there is nothing
        // to clean up.
        var missing = Path.Combine(Path.GetTempPath(), "storyhouse-no-content-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();

        Assert.Equal(2, Storyhouse.Program.Run(["--content", missing, "--headless", "--frames", "1"], new StringWriter(), error));

        Assert.Contains("no game content found; looked in:", error.ToString());
        Assert.Contains(missing, error.ToString());
    }

    [Fact]
    public void The_content_is_looked_for_beside_the_program_first_then_in_the_source_tree()
    {
        var looked = Storyhouse.Engine.Hosting.ContentLocator.Candidates();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), looked[0]);
        // This also needs content to exist in one of the candidate folders, since a null from Find
        // would not be in the list.
        Assert.Contains(Storyhouse.Engine.Hosting.ContentLocator.Find(), looked);
    }
}
