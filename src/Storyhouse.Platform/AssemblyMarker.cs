/*
 * Declares an empty internal type that carries no state or behaviour.
 */
namespace Storyhouse.Platform;
internal static class AssemblyMarker { }
