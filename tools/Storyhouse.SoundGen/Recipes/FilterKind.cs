/*
 * The three filter shapes that a voice's chain can hold.
 */
namespace Storyhouse.SoundGen.Recipes;

public enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}
