/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Storyhouse.Engine;
internal static class AssemblyMarker { }
