using System.Runtime.CompilerServices;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Animations;

/// <summary>Registers the loaders of clips (".anim") and animator controllers (".controller") with every new engine.</summary>
internal static class AnimationAssets
{
#pragma warning disable CA2255 // the engine's own asset kinds register the documented way, before any engine starts
    [ModuleInitializer]
    internal static void Register()
    {
        AssetLoaders.RegisterDefault(() => new AnimationClipLoader());
        AssetLoaders.RegisterDefault(() => new AnimatorControllerLoader());
    }
#pragma warning restore CA2255
}
