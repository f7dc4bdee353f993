/*
 * Selects the sound source and rendering path that VoiceRenderer takes.
 */
namespace Storyhouse.SoundGen.Recipes;

public enum VoiceKind
{
    Tone,
    Noise,
    Chord,
}
