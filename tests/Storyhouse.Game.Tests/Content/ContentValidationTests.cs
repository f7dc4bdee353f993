/*
 * Guards the shipped content: its files must load, and its texts must exist in every supported
 * language under keys that belong to one table. The first test hands the real content folder to
 * the game's validator, and the localization tests load the tables through a GameTestHost and go
 * through them. Those tests gather faults in a list and assert once at the end, so one run reports
 * them all. The last test runs the validate command on a small broken folder, to show that faults
 * are reported and turned into an exit code.
 */
using Storyhouse.Game.Core;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Localization;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Content;

public sealed class ContentValidationTests
{
    /// <summary>
    /// Outside the source tree this throws, so the validation cannot pass by looking at a folder
    /// that is not there.
    /// </summary>
    private static string ContentFolder =>
        Path.Combine(ContentLocator.FindRepositoryRoot() ?? throw new InvalidOperationException("run from the source tree"), "content");

    [Fact]
    public void Every_file_under_content_loads_without_a_fault()
    {
        _ = GameAssembly.Assembly;
        var faults = Storyhouse.Game.Tools.GameContentValidator.Validate(ContentFolder);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>Keys content names ("Localization/UI#2004") fail where the content is read; these are the keys code names.</summary>
    [Fact]
    public void Every_key_the_code_names_has_a_text_in_all_seven_languages()
    {
        using var game = new GameTestHost();
        // LocalizationSetting and Resources are reached through statics that serve the current
        // engine, so this host's engine has to be made current before they are used.
        game.Host.Engine.MakeCurrent();
        var registry = LocalizationSetting.Instance;
        // The same list stands in the next test; a language added to the game has to be added to
        // both.
        SystemLanguage[] languages = [SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseTraditional,
            SystemLanguage.Korean, SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.Portuguese];

        var faults = new List<string>();
        foreach (var key in TranslationKeys.All)
        {
            if (!registry.Dic_Config.TryGetValue(key, out var entry))
            {
                faults.Add($"key \"{key}\": in no table under content/Localization/");
                continue;
            }
            // Blank text counts as missing. A key lacking Korean and German gives one fault, "no
            // text in Korean, German", in the order of the list above.
            var empty = languages.Where(l => string.IsNullOrWhiteSpace(entry.GetTranslation(l))).ToList();
            if (empty.Count > 0)
                faults.Add($"key \"{key}\": no text in {string.Join(", ", empty)}");
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>The lines content names (a level's dialogue, a window's labels) are read only in the player's language, so a gap shows only there.</summary>
    [Fact]
    public void Every_text_of_every_table_is_written_in_all_seven_languages()
    {
        using var game = new GameTestHost();
        game.Host.Engine.MakeCurrent();
        SystemLanguage[] languages = [SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseTraditional,
            SystemLanguage.Korean, SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.Portuguese];

        var faults = new List<string>();
        // Tables are found by listing the folder, so a new one is covered without a change here.
        foreach (var path in Resources.List("Localization", typeof(LocalizationTable)))
        {
            foreach (var entry in Resources.Load<LocalizationTable>(path)!.m_Configs)
            {
                var empty = languages.Where(l => string.IsNullOrWhiteSpace(entry.GetTranslation(l))).ToList();
                if (empty.Count > 0)
                    faults.Add($"{path} \"{entry.Name}\": no text in {string.Join(", ", empty)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void No_translation_key_is_written_in_two_tables()
    {
        using var game = new GameTestHost();
        game.Host.Engine.MakeCurrent();
        // Ordinal comparison keeps keys that differ only in case apart.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var path in Resources.List("Localization", typeof(LocalizationTable)))
        {
            foreach (var entry in Resources.Load<LocalizationTable>(path)!.m_Configs)
            {
                // Only a repeat in another table is reported; a key written twice in the same
                // table passes this check.
                if (seen.TryGetValue(entry.Name, out var first) && first != path)
                    faults.Add($"key \"{entry.Name}\" is in {first} and in {path}: the later table silently wins");
                // TryAdd keeps the first table seen, so a key in tables A, B and C gives two
                // faults, A with B and A with C.
                seen.TryAdd(entry.Name, path);
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_validate_command_reports_each_fault_and_exits_non_zero()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyhouse-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
            // Three cases: valid JSON naming an unknown component type, a file that is not JSON,
            // and a correct prefab that must add nothing to the report.
            File.WriteAllText(Path.Combine(folder, "Scenes", "Broken.scene"), """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
            File.WriteAllText(Path.Combine(folder, "Bad.json"), "{ nope");
            File.WriteAllText(Path.Combine(folder, "Fine.prefab"), """{ "name": "Fine" }""");

            var error = new StringWriter();
            var code = Storyhouse.Program.Run(["validate", folder], new StringWriter(), error);
            Assert.Equal(1, code);
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly one line for each fault: a line about the good prefab, or a summary on the
            // error writer, would break the count. Splitting at '\n' may leave a '\r' behind,
            // which the Contains checks below tolerate.
            Assert.Equal(2, lines.Length);
            Assert.Contains(lines, l => l.Contains("Broken.scene: at $.objects[0].components[0].type: unknown component type 'Nope'"));
            Assert.Contains(lines, l => l.Contains("Bad.json: at line 1") && l.Contains("not valid JSON"));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
