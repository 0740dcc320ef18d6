using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Objects;

namespace Kalvost.Bench.Bundles;

/// <summary>
/// Verification throughput of a 16 MiB bundle (64 entries of 256 KiB: full read, inflate and
/// SHA-256 of every entry), and parsing of a 1,000-object scene description.
/// </summary>
[MemoryDiagnoser]
public class BundleVerifyBench
{
    private const int Entries = 64;
    private const int EntryBytes = 256 * 1024;

    private readonly BundleReader _reader = new();
    private byte[] _archive = Array.Empty<byte>();
    private byte[] _scene = Array.Empty<byte>();
    private BundleTypeRegistry _types = new();
    private readonly TagRegistry _tags = new();
    private readonly LayerRegistry _layers = new();

    /// <summary>Random data does not compress (stored-size inflate); text compresses about 4:1.</summary>
    [Params("random", "text")]
    public string Content { get; set; } = "random";

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1);
        var writer = new BundleWriter("bench", 1);
        var data = new byte[EntryBytes];
        for (int i = 0; i < Entries; i++)
        {
            if (Content == "random") rng.NextBytes(data);
            else
                for (int j = 0; j < data.Length; j++) data[j] = (byte)"abcdefghij klmnop\n"[rng.Next(6 + j % 12)];
            writer.Add($"data/{i:D3}.bin", data);
        }
        _archive = writer.ToArray(CompressionLevel.Fastest);

        var sb = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < 1000; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":\"o").Append(i).Append("\",\"name\":\"Rock").Append(i).Append('"');
            if (i > 0) sb.Append(",\"parent\":\"o").Append(i / 10).Append('"');
            sb.Append(",\"position\":[").Append(i).Append(",0,").Append(i % 7).Append("],\"rotation\":[0,").Append(i % 360).Append(",0]}");
        }
        _scene = Encoding.UTF8.GetBytes(sb.Append("]}").ToString());
        _types = new BundleTypeRegistry();
    }

    /// <summary>16 MiB of entries per operation; MiB/s = 16 / (mean in seconds).</summary>
    [Benchmark]
    public long VerifyBundle16MiB() => _reader.Read(_archive).TotalBytes;

    [Benchmark]
    public int ParseScene1000Objects() => BundleSceneParser.Parse("s.scene", _scene, _types, _tags, _layers).Objects.Count;
}
