namespace Storyhouse.Platform.Identity;

/// <summary>What is wrong with an identity-card number.</summary>
public enum IdentityProblem
{
    None = 0,
    Empty,

    /// <summary>Not 18 characters.</summary>
    Length,

    /// <summary>Not 17 digits followed by a digit or X.</summary>
    Characters,

    /// <summary>The first two digits name no province or region.</summary>
    Region,

    /// <summary>Digits 7 to 14 are no birth date, or one in the future.</summary>
    BirthDate,

    /// <summary>The check character does not match the other seventeen.</summary>
    Checksum,
}
