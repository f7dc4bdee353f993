using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform;

/// <summary>
/// The platform's share sheet. The desktop has none: this stand-in writes what would be shared to the log
/// and keeps the last request, so a share button visibly does something and tests can read it. One per engine.
/// </summary>
public sealed class ShareSheet
{
    /// <summary>The current engine's share sheet.</summary>
    public static ShareSheet Current => EngineState<ShareSheet>.Current;

    /// <summary>The last share asked for; null before the first.</summary>
    public ShareRequest? LastShare { get; private set; }

    /// <summary>How many shares were asked for.</summary>
    public int ShareCount { get; private set; }

    /// <summary>
    /// Offers a text, a link and a picture (a file path, or null for none) to share; opens nothing. A picture
    /// outside the data folder is not handed over (logged): the share sheet gets the game's own files only.
    /// </summary>
    public void Share(string text, string? link, string? picturePath)
    {
        if (picturePath is not null && !InsideDataFolder(picturePath))
        {
            Log.Warning($"Share: the picture {picturePath} is not in the data folder; shared without it");
            picturePath = null;
        }
        LastShare = new ShareRequest(text ?? "", link, picturePath);
        ShareCount++;
        Log.Info($"Share (no share sheet on this platform): \"{LastShare.Text}\" {link} picture {picturePath ?? "none"}");
    }

    private static bool InsideDataFolder(string path)
    {
        if (DeviceInfo.Current.App?.DataFolder is not { } folder)
            return false;
        var root = Path.GetFullPath(folder);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(prefix, StringComparison.Ordinal);
    }
}
