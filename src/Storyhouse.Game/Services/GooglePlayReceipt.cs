#pragma warning disable IDE1006 // the design's names: json, signature

namespace Storyhouse.Game.Services;

/// <summary>The payload of a receipt: the order's JSON and its signature.</summary>
public sealed record GooglePlayReceipt(string json, string signature);
