namespace Storyhouse.Game.Services;

/// <summary>Something a product grants, as the publisher SDK's gameplay info lists it: its name, kind and amount.</summary>
public sealed class IAPReceivedItem
{
    public string name = "";
    public string type = "";
    public int amount = 1;

    public override string ToString() => $"{name} x{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
