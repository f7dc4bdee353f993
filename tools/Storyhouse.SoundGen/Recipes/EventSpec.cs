namespace Storyhouse.SoundGen.Recipes;

/// <summary>A voice placed in the clip at <see cref="Start"/> seconds, possibly repeated.</summary>
public sealed record EventSpec(double Start, VoiceSpec Voice, RepeatSpec? Repeat, int Line);
