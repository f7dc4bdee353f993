/*
 * Checks that LevelPreload keeps the resources it names, and those their prefabs use, alive
 * through a scene change and a release of unused ones, and that it logs an error for a name it
 * can't find.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Flow;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class LevelPreloadTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public LevelPreloadTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_prefabs_named_and_their_pictures_outlive_the_release_of_unused_resources_and_a_missing_one_is_reported()
    {
        var preload = new GameObject("LevelPreload").AddComponent<LevelPreload>();
        preload.Prefabs = ["UI/GamePlay", "UI/NoSuchWindow", "Figures/Pet_1_Cat/Pet_1_Cat"];
        preload.Pictures = ["Texture/Levels/Common/hint_hand", "Texture/NoSuchPicture"];
        // Both errors are announced before the frames run, since the preload is expected to log
        // them on its way to being ready.
        _game.Host.ExpectError("there is no prefab 'UI/NoSuchWindow' to keep ready");
        _game.Host.ExpectError("there is no picture 'Texture/NoSuchPicture' to keep ready");
        Assert.True(_game.Host.RunUntil(() => preload.IsReady, 60));
        var resources = _game.Host.Engine.Resources;
        // The atlas isn't named in either list, so a prefab has to be what holds it. These locals
        // don't count as use: the last picture, named nowhere, is released although a local still
        // refers to it.
        var tips = resources.Load<TextureAtlas>("Texture/Tips/Tips_Atlas")!;
        var cat = resources.Load<SkeletonData>("Figures/Pet_1_Cat/Pet_1_Cat")!;
        var hand = resources.Load<Texture2D>("Texture/Levels/Common/hint_hand")!;
        var other = resources.Load<Texture2D>("Texture/SkinIcon/cloth12")!;

        _game.Host.Engine.Scenes.LoadScene("Title");
        _game.Host.Step();
        resources.UnloadUnusedAssets();

        // Five names less the two missing ones leave three.
        Assert.Equal(3, preload.Kept.Count);
        Assert.False(tips.Pages[0].IsReleased);
        Assert.False(cat.IsReleased);
        Assert.False(hand.IsReleased);
        Assert.True(other.IsReleased);
    }
}
