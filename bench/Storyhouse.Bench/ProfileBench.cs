using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;

namespace Storyhouse.Bench;

/// <summary>
/// The profile's coin write as the game makes it: read the balance, add, write with a full sync, flush, tell
/// the listeners; on a store file holding a lived-in profile. The budget is 2 ms per write.
/// </summary>
[MemoryDiagnoser]
public class ProfileBench
{
    private string _folder = "";
    private SettingsStore _store = null!;
    private EngineContext _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Under the working folder rather than the temp folder: a RAM-backed /tmp would hide the sync.
        _folder = Path.Combine(Environment.CurrentDirectory, "profile-bench-" + Guid.NewGuid().ToString("N"));
        _store = SettingsStore.Open(Path.Combine(_folder, "settings.db"));
        _engine = new EngineContext(new EngineOptions { ContentRoot = _folder }) { Settings = _store };
        _engine.MakeCurrent();
        for (var i = 0; i < 200; i++)
            _store.SetString($"key{i}", new string('x', 100));
        GameData.SetCoin(1000, null, isAdd: false);
        GameData.OnCoinUpdate += (_, _) => { };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetCoin()
    {
        _engine.MakeCurrent();
        GameData.SetCoin(1);
    }

    [Benchmark]
    public int GetCoin()
    {
        _engine.MakeCurrent();
        return GameData.GetCoin();
    }
}
