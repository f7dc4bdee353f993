/*
 * Holds one content fault as a value, printed in the same layout as a ContentException message.
 */
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Content;

/// <summary>One fault found in content.</summary>
public readonly record struct ContentFault(string File, string Location, string Reason)
{
    public override string ToString() => $"{File}: at {Location}: {Reason}";
}
