/*
 * Declares one empty static class, which holds no state or behaviour.
 */
namespace Storyhouse.Game;
internal static class AssemblyMarker { }
