using System.Numerics;

namespace Storyhouse.Game.Economy;

/// <summary>
/// The profile's in-memory part, one per engine: its change notifications, the keys whose unreadable
/// stored value was already reported (so a damaged key logs once, not at every read) and the test group.
/// </summary>
internal sealed class GameDataState
{
    public Action<int, Vector3?>? CoinUpdate;
    public Action<int, Vector3?>? DiamondUpdate;

    public readonly HashSet<string> ReportedKeys = new(StringComparer.Ordinal);

    public GameData.GameModeType AbGameType = GameData.GameModeType.Mode_Default;
    public string VersionAbTest = GameData.DEFAULT_AB_VERSION.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
