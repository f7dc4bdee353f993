using System.Collections;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Game.Flow;

/// <summary>
/// Keeps ready for the whole run what level after level shows again: the prefabs named in
/// <see cref="Prefabs"/> (the HUD, the dialogue box, the figures of the recurring cast) with every picture
/// they use. Each scene load releases the resources nothing holds; without this every level would
/// rasterise the HUD's tip icons, the bubble and the cat all over again while it loads. It sits on a
/// persistent object of the start-up scene and loads them one a frame from its first frame on (during the
/// launch screen), so no single frame pays for all of them. A name the content lacks is logged as an error
/// and skipped; the others are still kept.
/// </summary>
public sealed class LevelPreload : Behaviour
{
    /// <summary>Resource paths of the prefabs to keep loaded ("UI/GamePlay", "Figures/Pet_1_Cat/Pet_1_Cat").</summary>
    public List<string> Prefabs = [];

    // Held here so the resource cache sees them, and what they reference, in use.
    private readonly List<Prefab> _kept = [];

    /// <summary>True once every prefab named has been loaded (or found missing).</summary>
    public bool IsReady { get; private set; }

    /// <summary>The prefabs held now.</summary>
    public IReadOnlyList<Prefab> Kept => _kept;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => StartSequence(LoadAll());

    private IEnumerator LoadAll()
    {
        foreach (var path in Prefabs)
        {
            yield return null;
            if (!Engine.Resources.Exists(path, typeof(Prefab)))
            {
                Log.Error($"{nameof(LevelPreload)} on '{GameObject.Name}': there is no prefab '{path}' to keep ready");
                continue;
            }
            if (Engine.Resources.Load<Prefab>(path) is { } prefab && !_kept.Contains(prefab))
                _kept.Add(prefab);
        }
        IsReady = true;
    }
}
