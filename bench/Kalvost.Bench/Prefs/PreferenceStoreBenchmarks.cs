using BenchmarkDotNet.Attributes;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;

namespace Kalvost.Bench.Prefs;

/// <summary>
/// Cost of reads and writes on an existing key for both stores (the file store without saving:
/// a write only marks it dirty), and of one save of a typical store. Reads and writes of an
/// existing key must allocate nothing; each benchmark does <see cref="Ops"/> operations.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private const int Ops = 1000;
    private const int Keys = 200;

    private MemoryPreferenceStore _memory = null!;
    private FilePreferenceStore _file = null!;
    private string[] _keys = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kalvost-prefs-bench-" + Guid.NewGuid().ToString("N"));
        _memory = new MemoryPreferenceStore(new EngineLog());
        _file = new FilePreferenceStore(_dir, new EngineLog());
        _keys = new string[Keys];
        for (int i = 0; i < Keys; i++)
        {
            _keys[i] = PrefKey.Compose("openMeleeWeapon", i);
            _memory.SetInt(_keys[i], i);
            _file.SetInt(_keys[i], i);
        }
        _memory.SetFloat("SliderValue", 0.05f);
        _file.SetFloat("SliderValue", 0.05f);
        _memory.SetString("Inter", "ad-unit-inter");
        _file.SetString("Inter", "ad-unit-inter");
        _file.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int MemoryGetInt() => GetInts(_memory);

    [Benchmark(OperationsPerInvoke = Ops)]
    public int MemorySetInt() => SetInts(_memory);

    [Benchmark(OperationsPerInvoke = Ops)]
    public int FileGetInt() => GetInts(_file);

    [Benchmark(OperationsPerInvoke = Ops)]
    public int FileSetIntWithoutSave() => SetInts(_file);

    [Benchmark(OperationsPerInvoke = Ops)]
    public float FileGetFloat()
    {
        float sum = 0;
        for (int i = 0; i < Ops; i++) sum += _file.GetFloat("SliderValue");
        return sum;
    }

    /// <summary>One atomic save (serialize, temp file, fsync, rename) of a 202-entry store.</summary>
    [Benchmark]
    public int FileSave()
    {
        _file.SetInt("cash", _file.GetInt("cash") + 1);
        _file.Flush();
        return _file.SaveCount;
    }

    private int GetInts(IPreferenceStore store)
    {
        int sum = 0;
        for (int i = 0; i < Ops; i++) sum += store.GetInt(_keys[i % Keys]);
        return sum;
    }

    // Alternating values so every write is a real change.
    private int SetInts(IPreferenceStore store)
    {
        for (int i = 0; i < Ops; i++) store.SetInt(_keys[i % Keys], i);
        return Ops;
    }
}
