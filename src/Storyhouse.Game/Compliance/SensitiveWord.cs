using System.Globalization;
using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Compliance;

/// <summary>
/// A filter that masks forbidden words in a text: the game's own short list of gambling, cheating, scam and
/// drug words and a few insults, in simplified and traditional Chinese, pinyin and English, entries
/// separated by "@". The list is split once per engine on first use.
/// </summary>
public static class SensitiveWord
{
    /// <summary>The list, one text, entries separated by "@".</summary>
    public const string Words =
        "赌博@博彩@赌场@外挂@代练@私服@刷金币@刷钻石@色情@诈骗@毒品@枪支@笨蛋@白痴@傻瓜@" +
        "賭博@賭場@外掛@代練@刷金幣@詐騙@槍支@白癡@" +
        "dubo@waigua@dailian@" +
        "gambling@casino bonus@free coins@coin generator@cheat engine@scam@drugs@idiot@stupid@" +
        "free-coins.example@cheat-shop.example";

    private static IReadOnlyList<string> Entries => EngineState<Cache>.Current.Entries ??= Words.Split('@');

    /// <summary>
    /// <paramref name="str"/> with every occurrence of each listed entry, in list order, replaced by one
    /// asterisk per character of the entry; a text without listed words comes back unchanged.
    /// </summary>
    public static string CheckSensitive(string str)
    {
        if (string.IsNullOrEmpty(str))
            return str ?? "";
        var result = str;
        foreach (var entry in Entries)
        {
            if (entry.Length == 0 || !result.Contains(entry, StringComparison.Ordinal))
                continue;
            var stars = new string('*', Math.Max(1, new StringInfo(entry).LengthInTextElements));
            result = result.Replace(entry, stars, StringComparison.Ordinal);
        }
        return result;
    }

    private sealed class Cache
    {
        public IReadOnlyList<string>? Entries;
    }
}
