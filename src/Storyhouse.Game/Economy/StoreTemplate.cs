#pragma warning disable IDE1006 // the design's names: key, Icon, IapId, productPrice, GetCoin

namespace Storyhouse.Game.Economy;

/// <summary>A row of the shop's table: its key, icon, store product, the price shown until the store answers, and the coins it grants.</summary>
public sealed record StoreTemplate(string key, string Icon, string IapId, string productPrice, int GetCoin);
