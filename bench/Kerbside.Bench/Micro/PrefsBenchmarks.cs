using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Bench.Micro;

/// <summary>
/// Prefs store costs. Reads must stay at 0 B allocated: panels read the store every frame.
/// The store holds a few hundred keys, about what a long-played install has.
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private const int FillerKeys = 300;

    private PrefsStore _memory = null!;
    private PrefsStore _file = null!;
    private string _folder = "";
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _memory = Fill(new PrefsStore(new MemoryPrefsBacking(), new Log { Capture = false }));
        _folder = Path.Combine(Path.GetTempPath(), "kerbside-prefs-bench-" + Guid.NewGuid().ToString("N"));
        _file = Fill(new PrefsStore(new FilePrefsBacking(Path.Combine(_folder, PrefsFile.FileName)), new Log { Capture = false }));
        _memory.Save();
        _file.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark]
    public int GetInt() => _memory.GetInt("coins");

    [Benchmark]
    public float GetFloat() => _memory.GetFloat("CarPosX");

    [Benchmark]
    public string GetString() => _memory.GetString("mod");

    [Benchmark]
    public int GetInt_Absent() => _memory.GetInt("never written", 1);

    [Benchmark]
    public int GetInt_TypeMismatch() => _memory.GetInt("mod", -1);

    [Benchmark]
    public void SetInt() => _memory.SetInt("coins", ++_counter);

    [Benchmark]
    public void SetFloat() => _memory.SetFloat("CarPosX", ++_counter);

    [Benchmark]
    public void SetString() => _memory.SetString("mod", (++_counter & 1) == 0 ? "Parking" : "Drive");

    /// <summary>Formatting and handing the bytes over, without the disk.</summary>
    [Benchmark]
    public bool Save_Memory()
    {
        _memory.SetInt("coins", ++_counter);
        return _memory.Save();
    }

    /// <summary>The whole atomic save: temp file, flush to disk, rename, folder flush.</summary>
    [Benchmark]
    public bool Save_File()
    {
        _file.SetInt("coins", ++_counter);
        return _file.Save();
    }

    private static PrefsStore Fill(PrefsStore store)
    {
        store.SetInt("coins", 1500);
        store.SetFloat("CarPosX", 12.5f);
        store.SetString("mod", "Parking");
        for (var i = 0; i < FillerKeys; i++)
        {
            switch (i % 3)
            {
                case 0: store.SetInt($"int{i}", i); break;
                case 1: store.SetFloat($"float{i}", i * 0.37f); break;
                default: store.SetString($"string{i}", $"value {i}"); break;
            }
        }

        return store;
    }
}
