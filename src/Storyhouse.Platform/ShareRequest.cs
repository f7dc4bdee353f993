namespace Storyhouse.Platform;

/// <summary>What one share offered: its text, link and picture file.</summary>
public sealed record ShareRequest(string Text, string? Link, string? PicturePath);
