using System.Text.Json;

namespace Storyhouse.Engine.Content;

/// <summary>
/// A value that reads itself from content instead of being filled field by field: a curve written as a
/// list of keys, a graph whose nodes refer to each other by id. <see cref="ValueReader"/> creates the
/// instance with its parameterless constructor and hands it the JSON value (never JSON null, which reads as
/// null or the default). Faults are <see cref="ContentException"/>s through <see cref="ValueReader.Fault"/>,
/// naming the location it is given or a place below it.
/// </summary>
public interface IContentReadable
{
    void ReadContent(JsonElement value, string location, ReadContext context);
}
