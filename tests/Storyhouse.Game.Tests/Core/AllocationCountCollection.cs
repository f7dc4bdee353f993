namespace Storyhouse.Game.Tests.Core;

/// <summary>
/// Tests that count the bytes a thread allocates over many frames run alone: font faces, their glyph
/// tables and their locks are shared by every engine in the process, and a test running beside one once
/// made a steady launch-screen frame allocate (5 KiB, never seen again alone), which is no fault of the
/// frame being measured.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation count";
}
