/*
 * Turns a note name into hertz: one regex checks its shape, then TryParse counts semitones up from
 * C and measures the result from A4.
 */
using System.Text.RegularExpressions;

namespace Storyhouse.SoundGen.Recipes;

/// <summary>Scientific pitch names ("A4" = 440 Hz, "C#5", "Eb3") in equal temperament.</summary>
public static partial class NoteName
{
    [GeneratedRegex(@"^([A-G])(#|b)?(-?\d)$")]
    private static partial Regex Pattern();

    public static bool LooksLikeNote(string token) => Pattern().IsMatch(token);

    public static bool TryParse(string token, out double hz)
    {
        hz = 0;
        var m = Pattern().Match(token);
        if (!m.Success)
            return false;
        var semitone = m.Groups[1].Value[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11,
        };
        if (m.Groups[2].Value == "#")
            semitone++;
        else if (m.Groups[2].Value == "b")
            semitone--;
        // A4 gives 12 * 5 + 9 = 69 and so 440 Hz; Cb4 gives 59, the same as B3.
        var midi = 12 * (int.Parse(m.Groups[3].Value) + 1) + semitone;
        hz = 440 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }
}
