namespace Storyhouse.SoundGen.Recipes;

/// <summary>A named voice that pattern notes play. Without its own pitch it is melodic: notes give the pitch.</summary>
public sealed record InstrumentSpec(string Name, VoiceSpec Voice, int Line)
{
    public bool IsMelodic => Voice.Kind == VoiceKind.Tone && Voice.Frequency is null;
}
