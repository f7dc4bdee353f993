namespace Storyhouse.SoundGen.Recipes;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>Plucked string (Karplus-Strong); keeps the pitch it starts with.</summary>
    Pluck,
}
