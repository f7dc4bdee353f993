using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: ABTESTSIGN, a_ASCII, ABTYPE, ASCIIToChar, ...

namespace Storyhouse.Game.Services;

/// <summary>
/// A letter-based grouping for a test that is switched off in the shipped game (<see cref="IsOpenABTest"/>
/// is false, and no start-up step calls <see cref="InstallInit"/> or <see cref="LoginInit"/>). When open,
/// an installation marked at install time falls into a group by its device identifier and the group
/// probabilities; every other installation takes the group after the last one. Groups are letters from "a".
/// </summary>
public static class AbTest
{
    /// <summary>Profile key marking an installation made while the test was open.</summary>
    public const string ABTESTSIGN = "A_BTEST1.0.0";

    public const int a_ASCII = 97;
    public const int z_ASCII = 122;

    private static AbTestState State => EngineState<AbTestState>.Current;

    /// <summary>Whether the letter test runs; off in the shipped game.</summary>
    public static bool IsOpenABTest
    {
        get => State.IsOpen;
        set => State.IsOpen = value;
    }

    /// <summary>Chances of the groups (one entry of 1 or more means that many equal groups).</summary>
    public static List<float> GroupNumProbability => State.Probabilities;

    /// <summary>The group as a number in text; empty until grouped.</summary>
    public static string confVersion => State.ConfVersion;

    /// <summary>The group's letter; empty until grouped.</summary>
    public static string ABTYPE => State.Letter;

    /// <summary>Always true: every player is grouped.</summary>
    public static bool IsGrouping() => true;

    /// <summary>Marks this installation as made while the test was open.</summary>
    public static void InstallInit()
    {
        if (!IsOpenABTest)
            return;
        Prefs.SetInt(ABTESTSIGN, 1);
        Prefs.Save();
    }

    /// <summary>Finds this run's group once; a second call keeps the first answer.</summary>
    public static void LoginInit()
    {
        if (!IsOpenABTest || ABTYPE.Length > 0)
            return;
        var probabilities = GroupNumProbability;
        var single = probabilities.Count == 1 && probabilities[0] >= 1f ? (int)probabilities[0] : 0;
        int group;
        if (GameData.ReadInt(ABTESTSIGN) == 1)
        {
            var n = GameData.DeviceHexTail(DeviceInfo.Current.DeviceUniqueIdentifier);
            if (single > 0)
            {
                group = (int)(n % single);
            }
            else
            {
                var target = n % 100 * 0.01f;
                var sum = 0f;
                group = -1;
                for (var i = 0; i < probabilities.Count; i++)
                {
                    sum += probabilities[i];
                    if (sum >= target)
                    {
                        group = i;
                        break;
                    }
                }
                if (group < 0)
                    return;
            }
        }
        else
        {
            group = single > 0 ? single : probabilities.Count;
        }
        State.Letter = ASCIIToChar(a_ASCII + group);
        State.ConfVersion = group.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The letter of a character code from "a" to "z"; "a" for any other code.</summary>
    public static string ASCIIToChar(int asciiCode) =>
        asciiCode is >= a_ASCII and <= z_ASCII ? ((char)asciiCode).ToString() : "a";
}
