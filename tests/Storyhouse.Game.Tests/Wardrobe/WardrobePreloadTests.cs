/*
 * Checks that WardrobePreload keeps the heroine, the worn outfit's atlas and the card icons loaded
 * through UnloadUnusedAssets, and moves its hold when the worn outfit changes. The wait for
 * IsReady has to come before the first release, or the loading might not be finished.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Wardrobe;

public sealed class WardrobePreloadTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public WardrobePreloadTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_heroine_her_worn_outfit_and_the_cards_outlive_the_release_of_unused_resources_and_follow_her_changes()
    {
        var skins = new GameObject("SkinManager").AddComponent<SkinManager>();
        // Added after the SkinManager on the same object, so the manager exists before the preload
        // does.
        var preload = skins.GameObject.AddComponent<WardrobePreload>();
        Assert.True(_game.Host.RunUntil(() => preload.IsReady, 60));
        var resources = _game.Host.Engine.Resources;
        var heroine = resources.Load<SkeletonData>(WardrobePreload.HeroinePath)!;
        var worn = resources.Load<TextureAtlas>("Skin/cloth01_Atlas")!;
        // cloth12 is not worn, so its icon shows that cards are kept for other outfits too.
        var card = resources.Load<Texture2D>("Texture/SkinIcon/cloth12")!;

        resources.UnloadUnusedAssets();
        Assert.False(heroine.IsReleased);
        Assert.False(worn.IsReleased);
        Assert.False(card.IsReleased);

        skins.SetUseSkin("cloth07");
        var next = resources.Load<TextureAtlas>("Skin/cloth07_Atlas")!;
        resources.UnloadUnusedAssets();
        Assert.False(next.IsReleased);
        Assert.Contains(next, preload.Kept);
        Assert.DoesNotContain(worn, preload.Kept); // still held by the heroine's own figure data, not by the preload
    }
}
