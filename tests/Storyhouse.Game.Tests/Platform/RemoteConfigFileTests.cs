/*
 * Checks how a JSON file of remote values is copied into a settings store. Apply reads the file
 * from a folder, writes each value under the "rmtcfg_" prefix with a marker key beside them, and
 * returns how many values it stored. The tests use a temporary folder and an in-memory store, and
 * cover a good file, a missing one and broken ones.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Platform;

public sealed class RemoteConfigFileTests
{
    [Fact]
    public void The_file_s_values_are_stored_as_the_service_s_component_would_and_a_start_without_it_takes_them_back()
    {
        using var folder = new TempFolder();
        var store = new MemorySettingsStore();
        // The leading comment and the trailing comma are deliberate: both must be accepted.
        File.WriteAllText(Path.Combine(folder.Path, RemoteConfigFile.FileName), """
            // what the service would deliver
            { "interstitial_timer": 30, "confversion": "1140", "gdpr": true, "weights": [1, 2], "gone": null, }
            """);

        // Five keys give four values, since null is skipped; the marker key is not counted.
        Assert.Equal(4, RemoteConfigFile.Apply(folder.Path, store));
        // Everything is stored as text: strings lose their quotes, while an array keeps its JSON
        // form.
        Assert.Equal("30", store.GetString("rmtcfg_interstitial_timer"));
        Assert.Equal("1140", store.GetString("rmtcfg_confversion"));
        Assert.Equal("true", store.GetString("rmtcfg_gdpr"));
        Assert.Equal("[1, 2]", store.GetString("rmtcfg_weights"));
        Assert.False(store.HasKey("rmtcfg_gone"));
        Assert.Equal(1, store.GetInt("rmtcfg_inited"));

        File.Delete(Path.Combine(folder.Path, RemoteConfigFile.FileName));
        // With the file gone, Apply also removes what the earlier call stored, marker included.
        Assert.Equal(0, RemoteConfigFile.Apply(folder.Path, store));
        Assert.False(store.HasKey("rmtcfg_interstitial_timer"));
        Assert.False(store.HasKey("rmtcfg_inited"));
        Assert.Equal(0, RemoteConfigFile.Apply(null, store));
    }

    /// <summary>
    /// Column 28 is the second comma, counted from 1; the first could still pass as a trailing one.
    /// Faults in well-formed JSON are placed by path instead.
    /// </summary>
    [Theory]
    [InlineData("{ \"interstitial_timer\": 30,, }", "at line 1, column 28: not valid JSON")]
    [InlineData("[1, 2]", "at $: expected an object of remote values")]
    [InlineData("{ \"\": 1 }", "at $['']: a remote key must be a non-empty name")]
    public void A_broken_file_is_reported_with_its_place_and_ignored_as_a_whole(string text, string fault)
    {
        using var folder = new TempFolder();
        using var host = new Storyhouse.Engine.Hosting.HeadlessHost(TestContent.None);
        host.ExpectError("Remote config");
        var store = new MemorySettingsStore();
        var file = Path.Combine(folder.Path, RemoteConfigFile.FileName);
        File.WriteAllText(file, text);

        Assert.Equal(0, RemoteConfigFile.Apply(folder.Path, store));

        Assert.False(store.HasKey("rmtcfg_inited"));
        Assert.Contains(host.Log.Lines, l => l.Level == Storyhouse.Engine.Diagnostics.LogLevel.Error && l.Message.Contains($"{file}: {fault}"));
    }
}
