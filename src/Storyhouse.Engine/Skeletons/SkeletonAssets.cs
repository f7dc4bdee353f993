using System.Runtime.CompilerServices;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Skeletons;

/// <summary>Registers the loaders of skeletons (".skel") and animation references (".animref") with every new engine.</summary>
internal static class SkeletonAssets
{
    [ModuleInitializer]
    internal static void Register()
    {
        AssetLoaders.RegisterDefault(() => new SkeletonDataLoader());
        AssetLoaders.RegisterDefault(() => new AnimationReferenceLoader());
    }
}
