namespace Storyhouse;

/// <summary>A frame of a recording to keep as a picture: <see cref="File"/> is a PNG file name, written beside the recording.</summary>
public readonly record struct ReplayShot(long Frame, string File);
