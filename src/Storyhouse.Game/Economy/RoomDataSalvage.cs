using System.Text;
using System.Text.Json;

namespace Storyhouse.Game.Economy;

/// <summary>
/// Reads what can be read out of a damaged house record: the item keys and the whole visitor entries that
/// come before the damage (a cut-off or garbled text), skipping values of the wrong kind. What follows the
/// first unreadable token is lost; the caller keeps the whole text aside.
/// </summary>
internal static class RoomDataSalvage
{
    public static RoomData Salvage(string text)
    {
        var data = new RoomData();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        string? member = null;
        string? property = null;
        VisitorData? visitor = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        member = reader.GetString();
                        break;
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 3 && visitor is not null:
                        property = reader.GetString();
                        break;
                    case JsonTokenType.String when reader.CurrentDepth == 2 && member == nameof(RoomData.OwnItem):
                        var key = reader.GetString();
                        if (!string.IsNullOrEmpty(key) && !data.OwnItem.Contains(key))
                            data.OwnItem.Add(key);
                        break;
                    case JsonTokenType.StartObject when reader.CurrentDepth == 2 && member == nameof(RoomData.List_Visitor):
                        visitor = new VisitorData { RoomKey = null! };
                        break;
                    case JsonTokenType.String when reader.CurrentDepth == 3 && visitor is not null:
                        if (property == nameof(VisitorData.Key))
                            visitor.Key = reader.GetString() ?? "";
                        else if (property == nameof(VisitorData.RoomKey))
                            visitor.RoomKey = reader.GetString()!;
                        break;
                    case JsonTokenType.EndObject when reader.CurrentDepth == 2 && visitor is not null:
                        if (visitor.Key.Length > 0 && visitor.RoomKey is not null)
                            data.SetVisitor(visitor);
                        visitor = null;
                        break;
                    case JsonTokenType.EndArray when reader.CurrentDepth == 1:
                        member = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The damage: keep what came before it.
        }
        return data;
    }
}
