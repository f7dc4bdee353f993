using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>How references inside a value are resolved while reading.</summary>
public sealed class ReadContext
{
    public required string File { get; init; }

    /// <summary>Unknown member names are errors (content) or ignored (stored records).</summary>
    public bool Strict { get; init; } = true;

    /// <summary>Resolves an object reference by hierarchy path; null means references are not allowed here.</summary>
    public Func<string, Type, string, object?>? ResolveObject { get; init; }

    /// <summary>Resolves an asset by resource path; null means assets are not allowed here.</summary>
    public Func<string, Type, string, object?>? ResolveAsset { get; init; }
}
