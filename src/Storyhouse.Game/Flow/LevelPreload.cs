using System.Collections;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Flow;

/// <summary>
/// Keeps ready for the whole run what level after level shows again: the prefabs named in
/// <see cref="Prefabs"/> (the HUD, the dialogue box, the figures of the recurring cast, the win's sparkles)
/// with every picture they use, and the pictures named in <see cref="Pictures"/> (the hint's hand and rings). Each scene load releases the resources nothing holds; without this every level would
/// rasterise the HUD's tip icons, the bubble and the cat all over again while it loads. It sits on a
/// persistent object of the start-up scene and loads them one a frame from its first frame on (during the
/// launch screen), so no single frame pays for all of them. A name the content lacks is logged as an error
/// and skipped; the others are still kept.
/// </summary>
public sealed class LevelPreload : Behaviour
{
    /// <summary>Resource paths of the prefabs to keep loaded ("UI/GamePlay", "Figures/Pet_1_Cat/Pet_1_Cat").</summary>
    public List<string> Prefabs = [];

    /// <summary>Resource paths of pictures to keep loaded ("Texture/Levels/Common/hint_hand").</summary>
    public List<string> Pictures = [];

    // Held here so the resource cache sees them, and what they reference, in use.
    private readonly List<Asset> _kept = [];

    /// <summary>True once everything named has been loaded (or found missing).</summary>
    public bool IsReady { get; private set; }

    /// <summary>The prefabs and pictures held now.</summary>
    public IReadOnlyList<Asset> Kept => _kept;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => StartSequence(LoadAll());

    private IEnumerator LoadAll()
    {
        foreach (var (path, type) in Prefabs.Select(p => (p, typeof(Prefab))).Concat(Pictures.Select(p => (p, typeof(Texture2D)))))
        {
            yield return null;
            if (!Engine.Resources.Exists(path, type))
            {
                Log.Error($"{nameof(LevelPreload)} on '{GameObject.Name}': there is no {(type == typeof(Prefab) ? "prefab" : "picture")} '{path}' to keep ready");
                continue;
            }
            if (Engine.Resources.Load(path, type) is { } asset && !_kept.Contains(asset))
                _kept.Add(asset);
        }
        IsReady = true;
    }
}
