/*
 * Declares one empty static type, which typeof can name but nothing can instantiate.
 */
namespace Storyhouse.Engine.Raylib;
internal static class AssemblyMarker { }
