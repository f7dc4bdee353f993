using System.Text;
using System.Text.Json;

namespace Storyhouse.Game.Economy;

/// <summary>
/// Reads what can still be read of a damaged "PlayerSkinData" record: its top-level members token by token
/// up to the first fault (a cut-off or garbled record keeps what came before the damage), each member only
/// when it holds the type it should. Owned keys survive only when they name a skin of the catalogue, since
/// a damaged text may hold anything.
/// </summary>
internal static class SkinRecordSalvage
{
    public static SkinOwn Read(string json, Func<string, bool> isSkin)
    {
        var record = new SkinOwn();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var own = new List<string>();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return Finish(record, own);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                if (!reader.Read())
                    break;
                switch (name)
                {
                    case nameof(SkinOwn.ShowIndex) when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var index):
                        record.ShowIndex = index;
                        break;
                    case nameof(SkinOwn.ProgressValue) when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var progress):
                        record.ProgressValue = progress;
                        break;
                    case nameof(SkinOwn.UseSkin) when reader.TokenType == JsonTokenType.String:
                        record.UseSkin = reader.GetString() ?? "";
                        break;
                    case nameof(SkinOwn.Own) when reader.TokenType == JsonTokenType.StartArray:
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } key && isSkin(key))
                                own.Add(key);
                            else
                                reader.Skip();
                        }
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The damage: keep what was read before it.
        }
        return Finish(record, own);
    }

    private static SkinOwn Finish(SkinOwn record, List<string> own)
    {
        record.Own = own;
        record.OnAfterDeserialize();
        return record;
    }
}
