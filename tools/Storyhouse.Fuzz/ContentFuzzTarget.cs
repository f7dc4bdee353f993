using System.Text;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Fuzz;

/// <summary>
/// Damaged content files (scenes, prefabs, data assets, clips, controllers, materials, fonts) loaded in an
/// engine of their own the way the game loads them, then run for a few frames. The one documented answer
/// to bad content is a <see cref="ContentException"/>; what goes wrong while frames run the engine logs.
/// </summary>
internal sealed class ContentFuzzTarget(Corpus corpus) : IFuzzTarget
{
    private readonly List<string> _seeds = corpus.WithExtension(".scene", ".prefab", ".asset", ".anim", ".controller", ".mat", ".font", ".json");
    private readonly JsonMutator _json = new(corpus.Names, corpus.Keys);

    public string Name => "content";

    public int Weight => 45;

    public bool HasSeeds => _seeds.Count > 0;

    public IEnumerable<FuzzInput> Seeds() => _seeds.Select(s => new FuzzInput(Name, -1, s, corpus.Files[s], "none"));

    public FuzzInput Make(Random random, int index)
    {
        var seed = _seeds[random.Next(_seeds.Count)];
        var log = new List<string>();
        var bytes = corpus.Files[seed];
        // One change mostly: the reader stops at the first fault, so more would hide each other.
        var changes = random.Next(10) < 7 ? 1 : random.Next(2, 4);
        for (var i = 0; i < changes; i++)
        {
            bytes = random.Next(4) == 0
                ? ByteMutator.Mutate(bytes, random, log)
                : Encoding.UTF8.GetBytes(_json.Mutate(Encoding.UTF8.GetString(bytes), random, log));
        }
        return new FuzzInput(Name, index, seed, bytes, string.Join("; ", log));
    }

    public bool IsDocumented(Exception e) => e is ContentException;

    public void Run(FuzzInput input, string workspace)
    {
        var file = Path.Combine(workspace, input.Name);
        File.WriteAllBytes(file, input.Data);
        try
        {
            // The game's own behaviours log what a prefab alone lacks (a HUD with no level behind it); the
            // reader's answers are exceptions, so logged errors do not fail an input here.
            using var host = new HeadlessHost(contentRoot: workspace) { FailOnUnexpectedErrors = false };
            var ext = Path.GetExtension(input.Name);
            var path = input.Name[..^ext.Length];
            var resources = host.Engine.Resources;
            switch (ext)
            {
                case ".scene" when path.StartsWith("Scenes/", StringComparison.Ordinal):
                    host.Engine.Scenes.LoadScene(path["Scenes/".Length..]);
                    break;
                case ".prefab":
                    if (resources.Load<Prefab>(path) is { } prefab)
                        EngineObject.Instantiate(prefab);
                    break;
                default:
                    foreach (var loader in resources.Loaders.Where(l => l.Extension == ext))
                        resources.Load(path, loader.AssetType);
                    break;
            }
            host.Step(3);
        }
        finally
        {
            File.WriteAllBytes(file, corpus.Files[input.Name]);
        }
    }
}
