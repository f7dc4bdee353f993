using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Bench;

/// <summary>The cost of one durable settings write (commit with a full sync) and of one read.</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _folder = "";
    private SettingsStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        // Under the working folder rather than the temp folder: a RAM-backed /tmp would hide the sync.
        _folder = Path.Combine(Environment.CurrentDirectory, "store-bench-" + Guid.NewGuid().ToString("N"));
        _store = SettingsStore.Open(Path.Combine(_folder, "settings.db"));
        for (var i = 0; i < 200; i++)
            _store.SetString($"key{i}", new string('x', 100));
        _store.SetInt("Coin", 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("Coin", ++_value);

    /// <summary>What the profile does for every write: set, then flush.</summary>
    [Benchmark]
    public void SetIntThenSave()
    {
        _store.SetInt("Coin", ++_value);
        _store.Save();
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("Coin");
}
