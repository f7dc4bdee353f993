namespace Storyhouse.Engine.Content;

/// <summary>A fault in a content file: which file, where in it (a JSON path such as "$.children[2].components[0]"), and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string location, string reason, Exception? inner = null)
        : base($"{file}: at {location}: {reason}", inner)
    {
        File = file;
        Location = location;
        Reason = reason;
    }

    public string File { get; }

    public string Location { get; }

    public string Reason { get; }
}
