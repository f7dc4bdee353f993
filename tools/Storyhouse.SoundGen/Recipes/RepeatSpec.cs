namespace Storyhouse.SoundGen.Recipes;

/// <summary>
/// Plays a voice <see cref="Count"/> times, <see cref="Every"/> seconds apart; each copy may be moved by up to
/// <see cref="Jitter"/> seconds, detuned by up to <see cref="Pitch"/> semitones and made up to
/// <see cref="Gain"/> quieter (a fraction), so footsteps and crackles do not sound machine-made.
/// </summary>
public sealed record RepeatSpec(int Count, double Every, double Jitter, double Pitch, double Gain);
