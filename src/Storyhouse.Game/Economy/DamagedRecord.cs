using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Game.Economy;

/// <summary>
/// Keeps a stored record that cannot be read: its text is copied, durably, under a key of its own named after
/// the record and the moment ("PlayerRoomData.damaged-20260302-090000"), before anything writes the
/// record again. A key already taken gets a number ("...-2"), so no earlier copy is ever overwritten.
/// </summary>
public static class DamagedRecord
{
    /// <summary>Copies <paramref name="text"/> aside for the record <paramref name="key"/> and returns the key it went under.</summary>
    public static string MoveAside(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        var stamp = Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{key}.damaged-{stamp}";
        for (var n = 2; Prefs.HasKey(aside); n++)
            aside = $"{key}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        Prefs.SetString(aside, text);
        Prefs.Save();
        return aside;
    }

    /// <summary>
    /// The record's stored text; for a value of another type (a number where text belongs) its number as text
    /// and <paramref name="isText"/> false. Null when the key is absent.
    /// </summary>
    public static string? Read(string key, out bool isText)
    {
        isText = true;
        if (!Prefs.HasKey(key))
            return null;
        var text = Prefs.GetString(key, s_notText);
        if (!ReferenceEquals(text, s_notText))
            return text;
        isText = false;
        var number = Prefs.GetFloat(key, float.NaN);
        return float.IsNaN(number)
            ? Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture)
            : number.ToString("R", CultureInfo.InvariantCulture);
    }

    // A text no store holds by chance: tells "absent or not text" apart from a stored value.
    private static readonly string s_notText = new('\u0001', 1);
}
