/*
 * Checks which cached assets survive a sweep for unused ones, and that assets added in code can be
 * loaded by path. The sweep test stores an icon in one field of a live component and leaves
 * another icon held by nothing but the cache, so the sweep has to look inside maps, arrays, lists,
 * tuples and nullable structs. The host has no content to load, so the assets come from the tests
 * themselves.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Tests.Resources;

public sealed class UnusedAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);

    public void Dispose() => _host.Dispose();

    private ResourceManager Resources => _host.Engine.Resources;

    public sealed class Icon : Asset;

    public struct SkinSlot
    {
        public string Id;
        public Icon? Picture;
    }

    private sealed class IconCache : Behaviour
    {
        public readonly Dictionary<string, Icon> ByName = [];
        public SkinSlot[] Slots = [];
        public List<(int Index, Icon Icon)> Recent = [];
        public SkinSlot? Selected;
    }

    public static TheoryData<string> Holders => ["dictionary", "struct array", "tuple list", "nullable struct"];

    [Theory]
    [MemberData(nameof(Holders))]
    public void Assets_held_inside_maps_and_structs_are_in_use(string holder)
    {
        var icon = new Icon();
        Resources.Add("Texture/Icons/cloth01", icon);
        Resources.Add("Texture/Icons/loose", new Icon());
        var cache = new GameObject("Skins").AddComponent<IconCache>();
        // One holder is filled per case. The others stay empty, so no second reference can hide a
        // container the sweep fails to search.
        switch (holder)
        {
            case "dictionary":
                cache.ByName["cloth01"] = icon;
                break;
            case "struct array":
                cache.Slots = [new SkinSlot { Id = "cloth01", Picture = icon }];
                break;
            case "tuple list":
                cache.Recent.Add((0, icon));
                break;
            case "nullable struct":
                cache.Selected = new SkinSlot { Id = "cloth01", Picture = icon };
                break;
        }

        // The one asset released must be the loose icon. A count of 2 would mean that the icon
        // inside the holder was missed.
        Assert.Equal(1, Resources.UnloadUnusedAssets());
        Assert.False(icon.IsReleased);
        Assert.Equal(1, Resources.CachedCount);
    }

    public sealed class Wardrobe : DataAsset
    {
        public int size;
    }

    [Fact]
    public void A_data_asset_put_into_the_cache_in_code_loads_by_its_path()
    {
        var made = new Wardrobe { size = 3 };
        Resources.Add("Wardrobe Setting", made);

        // The same instance must come back for its own type and for its base types, not a copy.
        Assert.Same(made, Resources.Load<Wardrobe>("Wardrobe Setting"));
        Assert.Same(made, Resources.Load<DataAsset>("Wardrobe Setting"));
        Assert.Same(made, Resources.Load<Asset>("Wardrobe Setting"));
    }
}
