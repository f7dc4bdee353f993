/*
 * Loads tables whose entries are written in place and checks that each record acts as an asset of
 * its own, with a name, a resource path and references to other assets. The tests write the table
 * and the assets around it, then load either the asset that points into the table or the record
 * itself. Faults are checked through the exception's message, which must carry both the place and
 * the reason.
 */
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Tests.Content;

/// <summary>Records written in place inside a table, and named from elsewhere as "table#record".</summary>
public sealed class SubAssetTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_record_written_in_a_table_is_named_by_table_and_record_and_keeps_its_own_references()
    {
        _content.Write("Shop/Lamp.asset", """{ "type": "CatalogueEntry", "title": "Lamp", "price": 30 }""");
        _content.Write("Shop/Table.asset", """
            { "type": "EntryTable", "entries": [
                { "name": "sofa", "title": "Sofa", "price": 120, "next": "Shop/Lamp" },
                { "name": "rug", "title": "Rug", "next": "Shop/Lamp" } ] }
            """);
        // Loading this one asset brings in the table for its rug record and, through that record,
        // the lamp.
        _content.Write("Shop/Pick.asset", """{ "type": "CatalogueEntry", "title": "Pick", "next": "Shop/Table#rug" }""");

        var pick = _content.Host.Engine.Resources.Load<CatalogueEntry>("Shop/Pick")!;
        var table = _content.Host.Engine.Resources.Load<EntryTable>("Shop/Table")!;

        Assert.Equal("rug", pick.next!.Name);
        // The reference gives the very record held in the table's list, not a second copy of it.
        Assert.Same(table.entries[1], pick.next);
        Assert.Equal(30, pick.next.next!.price);
        Assert.Equal(120, _content.Host.Engine.Resources.Load<CatalogueEntry>("Shop/Table#sofa")!.price);
        Assert.Equal("Shop/Table#rug", pick.next.ResourcePath);
        Assert.True(_content.Host.Engine.Resources.Exists("Shop/Table#sofa", typeof(CatalogueEntry)));
        // The table file exists here but has no chair, so Exists looks at the record as well as
        // the file.
        Assert.False(_content.Host.Engine.Resources.Exists("Shop/Table#chair", typeof(CatalogueEntry)));
    }

    /// <summary>
    /// A record without a name could not be addressed, so the name is required. In the last row
    /// record b names a record of its own table, which is still being loaded at that moment, so it
    /// counts as a reference back to itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "EntryTable", "entries": [ { "title": "no name" } ] }""", "$.entries[0].name", "needs a \"name\"")]
    [InlineData("""{ "type": "EntryTable", "entries": [ { "name": "a", "cost": 3 } ] }""", "$.entries[0].cost", "cost")]
    [InlineData("""{ "type": "CatalogueEntry", "next": "Shop/Table#missing" }""", "$.next", "Shop/Table#missing")]
    [InlineData("""{ "type": "EntryTable", "entries": [ { "name": "a" }, { "name": "b", "next": "Shop/Broken#a" } ] }""", "$", "refers back to itself")]
    public void Faults_in_tables_and_references_to_missing_records_name_the_place(string json, string location, string reason)
    {
        // This table holds only the sofa, so the row naming "#missing" fails for want of the
        // record and not of the file.
        _content.Write("Shop/Table.asset", """{ "type": "EntryTable", "entries": [ { "name": "sofa" } ] }""");
        _content.Write("Shop/Broken.asset", json);

        var e = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<DataAsset>("Shop/Broken"));

        Assert.Contains(location, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
