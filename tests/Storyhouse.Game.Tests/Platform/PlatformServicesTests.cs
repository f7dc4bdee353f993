/*
 * Pins down the rules of several small platform services, mostly as tables of an input and its
 * expected answer. The identity, name and price checks are plain calls with no engine. The
 * browser, share sheet and word filter live with an engine, so their tests build a headless host
 * and make its engine current before they use the service.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Compliance;
using Storyhouse.Platform;
using Storyhouse.Platform.Identity;
using Storyhouse.Platform.Purchasing;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Platform;

/// <summary>The small rules of the platform stand-ins: identity numbers and names, web addresses, shared files, prices, the word filter.</summary>
public sealed class PlatformServicesTests
{
    /// <summary>
    /// A fixed today keeps the birth date and age rows true whenever the tests run.
    /// </summary>
    private static readonly DateTime s_today = new(2026, 3, 2);

    /// <summary>
    /// In the sample number 110105 is the region, 19491231 the birth date and X the check
    /// character, accepted in either case; a 1 in its place is a Checksum fault. The BirthDate rows
    /// hold 30 February 1949, which does not exist, and 1 January 2030, which lies after s_today.
    /// Blanks alone count as Empty, not as a wrong length.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", IdentityProblem.None)]
    [InlineData("11010519491231002x", IdentityProblem.None)]
    [InlineData("110105194912310021", IdentityProblem.Checksum)]
    [InlineData("1101051949123100", IdentityProblem.Length)]
    [InlineData("11010519491231002Y", IdentityProblem.Characters)]
    [InlineData("11010A19491231002X", IdentityProblem.Characters)]
    [InlineData("990105194912310027", IdentityProblem.Region)]
    [InlineData("110105194902300020", IdentityProblem.BirthDate)]
    [InlineData("110105203001010020", IdentityProblem.BirthDate)]
    [InlineData("", IdentityProblem.Empty)]
    [InlineData("   ", IdentityProblem.Empty)]
    public void An_identity_number_is_checked_for_length_characters_region_birth_date_and_check_character(string number, IdentityProblem problem)
    {
        // Numbers whose only fault is the one named: their check character is right unless the checksum is the fault.
        if (problem is IdentityProblem.Region or IdentityProblem.BirthDate)
            number = number[..17] + IdentityCard.CheckCharacterFor(number[..17]);
        Assert.Equal(problem, IdentityCard.Check(number, s_today, out _));
    }

    /// <summary>
    /// The birthday itself completes the year: born 2 March 2008 is 18 on 2 March 2026, born a day
    /// later is still 17. A birth on 29 February has counted its year by then, and a birth today
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("2008-03-02", 18)]
    [InlineData("2008-03-03", 17)]
    [InlineData("2008-02-29", 18)]
    [InlineData("2026-03-02", 0)]
    public void The_age_counts_whole_years_to_today(string birth, int age) =>
        Assert.Equal(age, IdentityCard.Age(DateTime.Parse(birth, System.Globalization.CultureInfo.InvariantCulture), s_today));

    /// <summary>
    /// The dot may only stand between characters: one at the start or two in a row fail, as do a
    /// single character, Latin letters, quotes and digits.
    /// </summary>
    [Theory]
    [InlineData("王小明", true)]
    [InlineData("阿依古丽·买买提", true)]
    [InlineData("王", false)]
    [InlineData("·王小明", false)]
    [InlineData("王··明", false)]
    [InlineData("Wang Xiaoming", false)]
    [InlineData("王\"明", false)]
    [InlineData("王小明1", false)]
    public void A_legal_name_is_two_to_twenty_chinese_characters_joined_by_single_dots(string name, bool valid) =>
        Assert.Equal(valid, LegalName.IsValid(name));

    /// <summary>
    /// Only absolute http and https addresses pass, and of those none that carries a user name and
    /// password. Everything else, the empty text included, makes Open return false without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("https://storyhouse.example/privacy", true)]
    [InlineData("http://storyhouse.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:support@storyhouse.example", false)]
    [InlineData("https://user:pw@storyhouse.example", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void The_browser_opens_only_web_addresses(string url, bool opened)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None });
        host.Engine.MakeCurrent();
        var launched = new List<Uri>();
        var browser = host.Engine.Slots.GetOrCreate<SystemBrowser>();
        // The launcher is replaced by a list, so the test starts no real browser and can count
        // what would have been opened.
        browser.Launcher = launched.Add;
        Assert.Equal(opened, browser.Open(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void The_share_sheet_takes_a_picture_from_the_data_folder_only()
    {
        using var data = new TempFolder();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None, DataFolder = data.Path });
        host.Engine.MakeCurrent();
        // Ties the device information to this host, which runs on the temporary data folder,
        // before the sheet is used.
        host.Engine.Slots.GetOrCreate<DeviceInfo>().App = host.Engine.App;
        var sheet = ShareSheet.Current;
        sheet.Share("hello", null, data.File("_ShareIcon.png"));
        Assert.Equal(data.File("_ShareIcon.png"), sheet.LastShare!.PicturePath);
        sheet.Share("hello", null, "/etc/passwd");
        // A refused picture does not cancel the share: LastShare is still set, with a null
        // PicturePath.
        Assert.Null(sheet.LastShare!.PicturePath);
        // This path begins with the data folder's own text but climbs out of it through "..", so
        // comparing the start of the unresolved path would wrongly let it in.
        sheet.Share("hello", null, Path.Combine(data.Path, "..", "elsewhere.png"));
        Assert.Null(sheet.LastShare!.PicturePath);
    }

    /// <summary>
    /// Each row pairs a dollar price with the text shown for a language, with its own symbol,
    /// separators and symbol position: 3.49 is "3,99 €" in German, so the amount is not the dollar
    /// figure carried over. The French row stays in dollars. Attributes cannot hold decimals, hence
    /// the double and the cast.
    /// </summary>
    [Theory]
    [InlineData(2.99, SystemLanguage.Korean, "₩3,900")]
    [InlineData(4.99, SystemLanguage.Portuguese, "R$ 24,90")]
    [InlineData(4.99, SystemLanguage.ChineseTraditional, "NT$150")]
    [InlineData(3.49, SystemLanguage.German, "3,99 €")]
    [InlineData(3.49, SystemLanguage.Japanese, "¥558")]
    [InlineData(2.99, SystemLanguage.French, "$2.99")]
    public void Store_prices_follow_the_storefronts_tiers(double usd, SystemLanguage language, string text) =>
        Assert.Equal(text, StorePrices.For((decimal)usd, language).Text);

    /// <summary>
    /// The mask keeps the text's length. "free coins" becomes ten stars because its inner space is
    /// masked too, the address becomes eighteen, and the "at" between them is left alone.
    /// </summary>
    [Theory]
    [InlineData("a quiet afternoon", "a quiet afternoon")]
    [InlineData("别用外挂", "别用**")]
    [InlineData("free coins at free-coins.example", "********** at ******************")]
    [InlineData("", "")]
    public void The_word_filter_masks_listed_words_one_star_a_character(string text, string masked)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None });
        host.Engine.MakeCurrent();
        Assert.Equal(masked, SensitiveWord.CheckSensitive(text));
    }
}
