namespace Storyhouse.Platform;

/// <summary>The command line's language override: "--lang de" or "--lang=de".</summary>
public static class LanguageOption
{
    public const string Name = "--lang";

    /// <summary>
    /// Finds the option among the arguments; null when it is absent. A missing or unknown value throws an
    /// <see cref="ArgumentException"/> that names the option, the argument's position and the problem.
    /// </summary>
    public static SystemLanguage? Find(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        SystemLanguage? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value;
            int at;
            if (arg == Name)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Name} (argument {i + 1}): expected a language after it, such as {Name} de");
                value = args[++i];
                at = i + 1;
            }
            else if (arg.StartsWith(Name + "=", StringComparison.Ordinal))
            {
                value = arg[(Name.Length + 1)..];
                at = i + 1;
            }
            else
            {
                continue;
            }
            found = Parse(value, at);
        }
        return found;
    }

    /// <summary>Reads the option's value; throws an <see cref="ArgumentException"/> naming the problem.</summary>
    public static SystemLanguage Parse(string value, int position = 0)
    {
        if (DeviceInfo.TryParseLanguage(value, out var language))
            return language;
        var place = position > 0 ? $"{Name} (argument {position})" : Name;
        throw new ArgumentException(
            $"{place}: '{value}' is not a language; use a code such as en, de, ja, ko, pt, zh-CN or zh-TW, or a name such as German or ChineseTraditional");
    }
}
