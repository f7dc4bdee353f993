/*
 * Registers default loaders for WAV and Ogg clips from a module initializer, which the runtime
 * runs before other code in the module, so nobody calls Register by hand.
 */
using System.Runtime.CompilerServices;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Audio;

/// <summary>Makes every engine load clips from ".wav" and ".ogg" files.</summary>
internal static class AudioClipLoaders
{
#pragma warning disable CA2255 // the engine registers its own asset kinds before any engine starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetLoaders.RegisterDefault(static () => new WavClipLoader());
        AssetLoaders.RegisterDefault(static () => new OggClipLoader());
    }
}
