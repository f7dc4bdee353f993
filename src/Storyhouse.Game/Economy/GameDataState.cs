using System.Numerics;

namespace Storyhouse.Game.Economy;

/// <summary>
/// The profile's in-memory part, one per engine: its change notifications, the keys whose unreadable
/// stored value was already reported (so a damaged key logs once, not at every read).
/// </summary>
internal sealed class GameDataState
{
    public Action<int, Vector3?>? CoinUpdate;
    public Action<int, Vector3?>? DiamondUpdate;

    public readonly HashSet<string> ReportedKeys = new(StringComparer.Ordinal);
}
