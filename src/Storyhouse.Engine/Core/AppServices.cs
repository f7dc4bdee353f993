namespace Storyhouse.Engine.Core;

/// <summary>
/// What the application offers the game beyond the frame: the data folder, a quit request, a device
/// identifier and whether a network is reachable. The host fills it from its options; nothing here reads
/// the executable's statics.
/// </summary>
public sealed class AppServices
{
    private const string DeviceIdFile = "device-id";
    private string? _deviceId;

    internal AppServices(EngineOptions options)
    {
        DataFolder = options.DataFolder;
        IsNetworkReachable = !options.Offline;
    }

    /// <summary>The player's data folder (store, log, receipts, share picture); null in tests that keep everything in memory.</summary>
    public string? DataFolder { get; }

    /// <summary>Whether the device reports a network; <c>--offline</c> turns it off, tests may switch it.</summary>
    public bool IsNetworkReachable { get; set; }

    /// <summary>True once something asked the application to end; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, when quit is first requested.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// A stable identifier of this installation: made once and kept in the data folder, so it survives
    /// restarts and differs between data folders. Without a data folder it lasts as long as the engine.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrMakeDeviceId();

    /// <summary>A path inside the data folder; refuses names that would leave it.</summary>
    public string PathInDataFolder(string fileName)
    {
        var folder = DataFolder ?? throw new InvalidOperationException("this engine has no data folder");
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is not a file inside the data folder", nameof(fileName));
        return full;
    }

    private string LoadOrMakeDeviceId()
    {
        var fresh = Guid.NewGuid().ToString("N");
        if (DataFolder is null)
            return fresh;
        var file = PathInDataFolder(DeviceIdFile);
        try
        {
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    return stored;
                Diagnostics.Log.Warning($"{file}: not a device identifier; a new one is made");
            }
            Directory.CreateDirectory(DataFolder);
            var temp = file + ".tmp";
            File.WriteAllText(temp, fresh);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Warning($"{file}: the device identifier cannot be kept ({e.Message}); this run uses a temporary one");
        }
        return fresh;
    }
}
