namespace Storyhouse.Game.Economy;

/// <summary>A visitor living in the house: its key and the key of the area it lives in.</summary>
public sealed class VisitorData
{
    public string Key = "";

    public string RoomKey = "";
}
