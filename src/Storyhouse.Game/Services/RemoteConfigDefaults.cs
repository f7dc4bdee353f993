namespace Storyhouse.Game.Services;

/// <summary>The remote values' local defaults, one set per engine.</summary>
internal sealed class RemoteConfigDefaults
{
    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
}
