namespace Storyhouse.SoundGen.Recipes;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
    /// <summary>Sparse random clicks, as of burning wood or static.</summary>
    Crackle,
}
