using System.Numerics;

namespace Storyhouse.Game.Economy;

/// <summary>The profile's change notifications, one set per engine.</summary>
internal sealed class GameDataEvents
{
    public Action<int, Vector3?>? CoinUpdate;
    public Action<int, Vector3?>? DiamondUpdate;
}
