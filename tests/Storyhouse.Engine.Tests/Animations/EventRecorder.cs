/*
 * Turns handler calls into text entries that tests compare as a list; Fail throws and adds none.
 */
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Tests.Animations;

/// <summary>Receives animation events and writes down what arrived, in order.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = [];

    private void Hit() => Calls.Add("Hit");

    public void Say(string text) => Calls.Add("Say " + text);

    /// <summary>
    /// Invariant formatting gives "Amount 2.5" even where the locale writes a decimal comma.
    /// </summary>
    public void Amount(float value) => Calls.Add("Amount " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Count(int value) => Calls.Add("Count " + value);

    public void Fail() => throw new InvalidOperationException("event handler broke");
}
