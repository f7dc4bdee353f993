using System.Text;

namespace Storyhouse.Platform.Identity;

/// <summary>
/// A legal name as the identity check accepts it: 2 to 20 Chinese characters, where names of several parts
/// may be joined by a middle dot ("·") that neither starts nor ends the name nor stands twice in a row.
/// Spaces around the name are ignored.
/// </summary>
public static class LegalName
{
    public const int MinLength = 2;
    public const int MaxLength = 20;

    public static bool IsValid(string? name)
    {
        if (name is null)
            return false;
        var runes = name.Trim().EnumerateRunes().ToArray();
        if (runes.Length is < MinLength or > MaxLength)
            return false;
        for (var i = 0; i < runes.Length; i++)
        {
            var r = runes[i];
            if (IsDot(r))
            {
                if (i == 0 || i == runes.Length - 1 || IsDot(runes[i - 1]))
                    return false;
                continue;
            }
            if (!IsIdeograph(r))
                return false;
        }
        return true;
    }

    private static bool IsDot(Rune r) => r.Value is 0x00B7 or 0x30FB or 0x2022;

    private static bool IsIdeograph(Rune r) => r.Value is (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x20000 and <= 0x323AF);
}
