using System.Globalization;

namespace Storyhouse.Platform.Identity;

/// <summary>
/// The checks of a resident identity-card number (18 characters): 17 digits and a check character (a digit
/// or X, ISO 7064 MOD 11-2), a region code whose first two digits name a province, and a birth date
/// (digits 7 to 14, YYYYMMDD) that is a real day no later than today. The age is counted from the birth
/// date to today's date of the engine's calendar.
/// </summary>
public static class IdentityCard
{
    private static readonly int[] s_weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    private static readonly HashSet<int> s_regions =
    [
        11, 12, 13, 14, 15, 21, 22, 23, 31, 32, 33, 34, 35, 36, 37, 41, 42, 43, 44, 45, 46,
        50, 51, 52, 53, 54, 61, 62, 63, 64, 65, 71, 81, 82, 83,
    ];

    /// <summary>What is wrong with <paramref name="number"/> on <paramref name="today"/>; <see cref="IdentityProblem.None"/> when nothing is, with the birth date.</summary>
    public static IdentityProblem Check(string? number, DateTime today, out DateTime birthDate)
    {
        birthDate = default;
        if (string.IsNullOrWhiteSpace(number))
            return IdentityProblem.Empty;
        if (number.Length != 18)
            return IdentityProblem.Length;
        for (var i = 0; i < 17; i++)
        {
            if (number[i] is < '0' or > '9')
                return IdentityProblem.Characters;
        }
        var last = char.ToUpperInvariant(number[17]);
        if (last is not (>= '0' and <= '9' or 'X'))
            return IdentityProblem.Characters;
        if (!s_regions.Contains((number[0] - '0') * 10 + number[1] - '0'))
            return IdentityProblem.Region;
        if (!DateTime.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birth)
            || birth.Year < 1900 || birth.Date > today.Date)
            return IdentityProblem.BirthDate;
        var sum = 0;
        for (var i = 0; i < 17; i++)
            sum += (number[i] - '0') * s_weights[i];
        if (CheckCharacters[sum % 11] != last)
            return IdentityProblem.Checksum;
        birthDate = birth.Date;
        return IdentityProblem.None;
    }

    /// <summary>Whole years from <paramref name="birthDate"/> to <paramref name="today"/> (a 29 February birthday counts on 28 February).</summary>
    public static int Age(DateTime birthDate, DateTime today)
    {
        var age = today.Year - birthDate.Year;
        if (birthDate.AddYears(age) > today.Date)
            age--;
        return Math.Max(0, age);
    }

    /// <summary>The check character the first 17 digits call for (for making valid test numbers).</summary>
    public static char CheckCharacterFor(string first17)
    {
        ArgumentNullException.ThrowIfNull(first17);
        if (first17.Length != 17 || first17.Any(c => c is < '0' or > '9'))
            throw new ArgumentException("expected 17 digits", nameof(first17));
        var sum = 0;
        for (var i = 0; i < 17; i++)
            sum += (first17[i] - '0') * s_weights[i];
        return CheckCharacters[sum % 11];
    }
}
