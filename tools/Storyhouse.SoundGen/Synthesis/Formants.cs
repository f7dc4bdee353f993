namespace Storyhouse.SoundGen.Synthesis;

/// <summary>First three formants of the vowels, enough for a cartoon voice to be understood.</summary>
public static class Formants
{
    public static (double F1, double F2, double F3) Of(char vowel) => vowel switch
    {
        'a' => (800, 1200, 2500),
        'e' => (500, 1850, 2500),
        'i' => (300, 2300, 3000),
        'o' => (450, 800, 2800),
        _ => (330, 750, 2400), // u
    };

    /// <summary>The formants a given fraction of the way through a vowel sequence.</summary>
    public static (double F1, double F2, double F3) At(string vowels, double progress)
    {
        if (vowels.Length == 1)
            return Of(vowels[0]);
        var x = Math.Clamp(progress, 0, 1) * (vowels.Length - 1);
        var i = Math.Min((int)x, vowels.Length - 2);
        var f = x - i;
        var a = Of(vowels[i]);
        var b = Of(vowels[i + 1]);
        return (a.F1 + (b.F1 - a.F1) * f, a.F2 + (b.F2 - a.F2) * f, a.F3 + (b.F3 - a.F3) * f);
    }
}
