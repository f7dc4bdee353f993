namespace Storyhouse.Game.Services;

/// <summary>A store receipt as the store hands it over: the store's name, the transaction and its payload.</summary>
public sealed record TransactionReceipt(string Store, string TransactionID, string Payload);
