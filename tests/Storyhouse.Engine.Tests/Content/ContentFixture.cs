/*
 * Gives content tests a temporary folder, a headless host that reads from it, and sample types for
 * content to fill. A test writes files through Write, then loads them through Host. Probe holds
 * the field kinds that prefabs set, and the asset types refer to one another so that links and
 * nested assets can be tried.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Content;

/// <summary>A temporary content folder with a headless host reading from it.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The folder's field initialiser has run by now, so its path exists when the host takes it as
    /// content root.
    /// </summary>
    public ContentFixture() => Host = new HeadlessHost(contentRoot: _folder.Path);

    public HeadlessHost Host { get; }

    public string Root => _folder.Path;

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(_folder.Path, relativePath);
        // Lets a test write "Objects/Crate.prefab" without making the subfolder first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        // The host goes first because it reads from the folder.
        Host.Dispose();
        _folder.Dispose();
    }
}

public enum Mood
{
    Calm,
    Happy,
}

[Serializable]
public sealed class Waypoint
{
    public string label = "";
    public Vector2 at;
}

/// <summary>A component with one field of every kind content can set.</summary>
public sealed class Probe : Behaviour
{
    public int count;
    public float speed;
    public string title = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public Color tint = Color.White;
    public List<Waypoint> route = [];
    public int[] numbers = [];
    public GameObject? target;
    public Transform? targetTransform;
    public Probe? partner;
    public CatalogueEntry? entry;
#pragma warning disable IDE1006 // a private serialized field, named as content names it
    /// <summary>
    /// Starts at -1 so that a test can tell a field left alone from one set to 0.
    /// </summary>
    [SerializeField] private int hidden = -1;
#pragma warning restore IDE1006

    public int Hidden => hidden;

    public Probe? PartnerSeenInAwake { get; private set; }

    public GameObject? TargetSeenInAwake { get; private set; }

    protected override void Awake()
    {
        // Copies what is set at this moment; a reference assigned after Awake would leave these
        // null.
        PartnerSeenInAwake = partner;
        TargetSeenInAwake = target;
    }
}

public sealed class CatalogueEntry : DataAsset
{
    public string title = "";
    public int price;
    public CatalogueEntry? next;
    public List<string> tags = [];
}

public sealed class EntryTable : DataAsset, ISubAssetContainer
{
    public List<CatalogueEntry> entries = [];

    public IEnumerable<DataAsset> SubAssets => entries;
}
