/*
 * Tests the reader that checks a bundle's zip archive against its manifest, using archives built
 * in memory. BundleWriter supplies well-formed bundles, while TestBundles.Raw lets names, contents
 * and manifest disagree in ways the writer does not offer. Refused runs a read that must fail and
 * returns the exception, so that a test can check its kind and message; the limit tests pass it a
 * reader with tight limits in place of the shared default one.
 */
using System.IO.Compression;
using Kalvost.Engine.Bundles;

namespace Kalvost.Engine.Tests.Bundles;

public class BundleReaderTests
{
    private static readonly BundleReader Reader = new();

    /// <summary>
    /// Assert.Throws accepts this exact type only, so a zip or JSON exception that escaped the
    /// reader unwrapped would fail the test.
    /// </summary>
    private static BundleException Refused(byte[] archive, BundleReader? reader = null)
        => Assert.Throws<BundleException>(() => (reader ?? Reader).Read(archive));

    [Fact]
    public void Written_bundle_reads_back_with_its_scenes_and_files()
    {
        var archive = new BundleWriter("forest", 3)
            .AddScene("Forest", TestBundles.ForestScene)
            .AddScene("Cave", "{\"objects\":[]}")
            .AddText("texts/readme.txt", "hello")
            .ToArray();

        var bundle = Reader.Read(archive);

        Assert.Equal("forest", bundle.Name);
        Assert.Equal(3, bundle.Version);
        Assert.True(bundle.HasScenes);
        // Paths keep the order in which scenes were added, Forest before Cave, not alphabetical
        // order; ScenePaths[0] below relies on it.
        Assert.Equal(new[] { "scenes/Forest.scene", "scenes/Cave.scene" }, bundle.GetAllScenePaths());
        Assert.Equal("Forest", ContentBundle.SceneNameOf(bundle.ScenePaths[0]));
        Assert.Equal("hello", bundle.GetText("texts/readme.txt"));
        Assert.Equal(archive.Length, bundle.ArchiveBytes);
        Assert.Equal(BundleErrorKind.MissingEntry, Assert.Throws<BundleException>(() => bundle.GetBytes("nope")).Kind);
    }

    [Fact]
    public void A_bundle_without_scenes_says_so()
    {
        var bundle = Reader.Read(new BundleWriter("art", 1).AddText("a.txt", "x").ToArray());

        Assert.False(bundle.HasScenes);
        Assert.Empty(bundle.GetAllScenePaths());
    }

    /// <summary>
    /// The rows cover parent segments, rooted and drive paths, backslashes, empty and single-dot
    /// segments, a control character, a segment ending in a dot and a colon. The last two matter on
    /// Windows, which drops trailing dots and reads a colon as a stream name.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("scenes/../../evil.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/windows/evil.txt")]
    [InlineData("a\\..\\evil.txt")]
    [InlineData("a//b.txt")]
    [InlineData("./a.txt")]
    [InlineData("a/./b.txt")]
    [InlineData("a/..")]
    [InlineData("bad\u0001name")]
    [InlineData("trailing./x")]
    [InlineData("file.txt:stream")]
    public void Unsafe_entry_names_are_refused(string name)
    {
        var archive = TestBundles.Raw(new[] { (name, TestBundles.Text("pwned")) });

        var ex = Refused(archive);

        Assert.Equal(BundleErrorKind.UnsafePath, ex.Kind);
        Assert.StartsWith("Refused entry", ex.Message);
    }

    [Fact]
    public void Unsafe_name_only_in_the_manifest_is_refused()
    {
        var files = new[] { ("a.txt", TestBundles.Text("x")) };
        // Only the manifest's text is altered, so the archive still holds a plain a.txt. Getting
        // UnsafePath and not MissingEntry shows that listed names are checked before they are
        // matched with the files.
        var manifest = TestBundles.ManifestFor(files).Replace("\"a.txt\"", "\"../a.txt\"");

        Assert.Equal(BundleErrorKind.UnsafePath, Refused(TestBundles.Raw(files, manifest)).Kind);
    }

    [Theory]
    [InlineData("a.txt", "a.txt")]
    [InlineData("a.txt", "A.TXT")]
    public void Duplicate_names_are_refused(string first, string second)
    {
        // The zip format itself permits two entries of one name. Names that differ only in case
        // count as duplicates too, since they would be one file on a case-insensitive file system.
        var archive = TestBundles.Raw(new[] { (first, TestBundles.Text("1")), (second, TestBundles.Text("2")) });

        Assert.Equal(BundleErrorKind.DuplicateEntry, Refused(archive).Kind);
    }

    /// <summary>
    /// Each row is meant to trip one rule. The last gives a well-formed hash of 64 digits, so that
    /// the rule against listing the manifest in itself is what fires and not the one on hash
    /// format.
    /// </summary>
    public static TheoryData<string, BundleErrorKind, string> BrokenManifests => new()
    {
        { "not json", BundleErrorKind.InvalidManifest, "not valid JSON" },
        { "[]", BundleErrorKind.InvalidManifest, "must be an object" },
        { "{\"name\":\"x\",\"version\":1}", BundleErrorKind.InvalidManifest, "\"entries\" is missing" },
        { "{\"name\":\"x\",\"version\":\"1\",\"entries\":[]}", BundleErrorKind.InvalidManifest, "whole number" },
        { "{\"name\":\"x y\",\"version\":1,\"entries\":[]}", BundleErrorKind.InvalidManifest, "may hold only" },
        { "{\"name\":\"x\",\"version\":-2,\"entries\":[]}", BundleErrorKind.InvalidManifest, "negative version" },
        { "{\"name\":\"x\",\"version\":1,\"entries\":[],\"run\":\"rm -rf\"}", BundleErrorKind.InvalidManifest, "unknown property" },
        { "{\"name\":\"x\",\"version\":1,\"entries\":[{\"path\":\"a.txt\",\"size\":1,\"sha256\":\"zz\"}]}", BundleErrorKind.InvalidManifest, "64 hex digits" },
        { "{\"name\":\"x\",\"version\":1,\"entries\":[{\"path\":\"manifest.json\",\"size\":1,\"sha256\":\"" + new string('0', 64) + "\"}]}", BundleErrorKind.InvalidManifest, "must not list itself" },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void Broken_manifests_are_refused_with_the_reason(string manifest, BundleErrorKind kind, string fragment)
    {
        // The manifest is the only entry, so no fault in other files can be reported in its place.
        var ex = Refused(TestBundles.Raw(Array.Empty<(string, byte[])>(), manifest));

        Assert.Equal(kind, ex.Kind);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Missing_manifest_is_refused()
    {
        var ex = Refused(TestBundles.Raw(new[] { ("a.txt", TestBundles.Text("x")) }, includeManifest: false));

        Assert.Equal(BundleErrorKind.InvalidManifest, ex.Kind);
        Assert.Contains("no manifest.json", ex.Message);
    }

    [Fact]
    public void Archive_must_hold_exactly_the_listed_files_with_their_sizes_and_hashes()
    {
        var a = ("a.txt", TestBundles.Text("alpha"));
        var b = ("b.txt", TestBundles.Text("beta"));
        string both = TestBundles.ManifestFor(new[] { a, b });
        string onlyA = TestBundles.ManifestFor(new[] { a });

        // A listed file that is absent and a present file that is not listed are separate faults:
        // together they make the manifest an exact inventory.
        Assert.Equal(BundleErrorKind.MissingEntry, Refused(TestBundles.Raw(new[] { a }, both)).Kind);
        Assert.Equal(BundleErrorKind.UnlistedEntry, Refused(TestBundles.Raw(new[] { a, b }, onlyA)).Kind);
        // "alphabet" has 8 bytes where the manifest says 5, so the size fails. "ALPHA" below has
        // the right 5 bytes, which leaves only the hash to tell it from "alpha".
        Assert.Equal(BundleErrorKind.SizeMismatch, Refused(TestBundles.Raw(new[] { ("a.txt", TestBundles.Text("alphabet")) }, onlyA)).Kind);
        var ex = Refused(TestBundles.Raw(new[] { ("a.txt", TestBundles.Text("ALPHA")) }, onlyA));
        Assert.Equal(BundleErrorKind.HashMismatch, ex.Kind);
        Assert.Contains("\"a.txt\"", ex.Message);
    }

    [Fact]
    public void Limits_bound_entry_count_entry_size_and_total_size()
    {
        // Four files of 100 bytes make 400 in total, so each limit below is crossed on its own: 4
        // entries against 3, 100 bytes against 99, and 400 against 350.
        var files = Enumerable.Range(0, 4).Select(i => ($"f{i}.bin", new byte[100])).ToArray();
        var archive = TestBundles.Raw(files);

        Assert.Contains("entries", Refused(archive, new BundleReader(new BundleLimits { MaxEntries = 3 })).Message);
        Assert.Contains("uncompressed", Refused(archive, new BundleReader(new BundleLimits { MaxEntryBytes = 99 })).Message);
        Assert.Equal(BundleErrorKind.TooLarge, Refused(archive, new BundleReader(new BundleLimits { MaxTotalBytes = 350 })).Kind);
        Assert.Equal(BundleErrorKind.TooLarge, Refused(archive, new BundleReader(new BundleLimits { MaxArchiveBytes = 100 })).Kind);
        // The limit is inclusive, and manifest.json does not count towards it: the archive has
        // five entries with the manifest, yet passes with a maximum of 4.
        Assert.Equal(4, new BundleReader(new BundleLimits { MaxEntries = 4 }).Read(archive).Manifest.Entries.Count);
    }

    [Fact]
    public void Zip_bomb_is_refused_before_it_is_expanded()
    {
        var zeros = new byte[8 * 1024 * 1024];
        var archive = TestBundles.Raw(new[] { ("bomb.bin", zeros) });

        var ex = Refused(archive);

        // 8,388,608 zero bytes packed into under 100,000 is a ratio above 83 to 1, so the
        // archive's own size gives no warning.
        Assert.True(archive.Length < 100_000);
        Assert.Equal(BundleErrorKind.TooLarge, ex.Kind);
        Assert.Contains("zip bomb", ex.Message);
    }

    [Fact]
    public void Entry_declared_smaller_than_it_inflates_never_yields_more_than_declared()
    {
        // Rewrite the declared size (local header and central directory) of a deflated entry to less than it holds.
        var data = TestBundles.Text(new string('x', 5000) + "tail");
        // The manifest describes just the first 1000 of the 5004 bytes. Once the headers say 1000
        // as well, size and hash agree, and the read succeeds only if inflating stops there.
        var first = data.AsSpan(0, 1000).ToArray();
        var archive = TestBundles.Raw(new[] { ("a.txt", data) }, TestBundles.ManifestFor(new[] { ("a.txt", first) }));
        PatchUncompressedSize(archive, "a.txt", (uint)data.Length, 1000);

        var bundle = Reader.Read(archive);

        Assert.Equal(first, bundle.GetBytes("a.txt").ToArray());
    }

    /// <summary>
    /// Changes the declared uncompressed size of one entry in place. It scans for the signatures of
    /// the two zip header kinds, whose size field and name lie at different offsets: 22 and 30 in a
    /// local header, 24 and 46 in a central directory record.
    /// </summary>
    private static void PatchUncompressedSize(byte[] zip, string name, uint from, uint to)
    {
        var nameBytes = TestBundles.Text(name);
        int patched = 0;
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(zip, i);
            int sizeAt, nameAt;
            if (sig == 0x04034b50) { sizeAt = i + 22; nameAt = i + 30; }
            else if (sig == 0x02014b50) { sizeAt = i + 24; nameAt = i + 46; }
            else continue;
            // Both the old size and the name must match, which passes over the manifest's headers
            // and signature bytes that turn up by chance in compressed data.
            if (BitConverter.ToUInt32(zip, sizeAt) != from || !zip.AsSpan(nameAt, nameBytes.Length).SequenceEqual(nameBytes)) continue;
            BitConverter.TryWriteBytes(zip.AsSpan(sizeAt, 4), to);
            patched++;
        }
        // One local header and one central record are expected. Any other count means the archive
        // was laid out differently, and the calling test would prove nothing.
        Assert.Equal(2, patched);
    }

    [Fact]
    public void Truncated_and_garbage_archives_are_refused()
    {
        var archive = TestBundles.Forest(padding: 20_000);

        // Cutting the archive in half loses the directory at its end. Empty input is reported as
        // Truncated, whereas text that is no zip is Corrupt.
        var cut = Refused(archive[..(archive.Length / 2)]);
        var html = Refused(TestBundles.Text("<html>502 Bad Gateway</html>"));
        var empty = Refused(Array.Empty<byte>());

        Assert.Equal(BundleErrorKind.Corrupt, cut.Kind);
        Assert.Contains("truncated or corrupt", cut.Message);
        Assert.Equal(BundleErrorKind.Corrupt, html.Kind);
        Assert.Equal(BundleErrorKind.Truncated, empty.Kind);
    }

    [Fact]
    public void Flipped_byte_in_compressed_data_is_refused()
    {
        var archive = TestBundles.Forest(padding: 20_000);
        archive[archive.Length / 2] ^= 0x5a;

        var ex = Refused(archive);

        // Which check notices the change depends on where the middle byte falls: it may break the
        // deflate stream, alter the inflated length or only change the content. Any of these
        // refusals will do.
        Assert.True(ex.Kind is BundleErrorKind.HashMismatch or BundleErrorKind.Corrupt or BundleErrorKind.Truncated or BundleErrorKind.SizeMismatch, ex.Message);
    }

    [Fact]
    public void Directory_entries_are_allowed_when_their_names_are_safe()
    {
        // Built by hand to get a directory entry, whose name ends in a slash. The manifest does
        // not list it, and it must not be refused as unlisted.
        using var ms = new MemoryStream();
        var data = TestBundles.Text("x");
        // The archive must be disposed before ms is read, because that writes the central
        // directory; leaveOpen keeps the stream usable afterwards. In create mode an entry's
        // stream must also be closed before the next one is opened.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            zip.CreateEntry("scenes/");
            using (var s = zip.CreateEntry("manifest.json").Open()) s.Write(TestBundles.Text(TestBundles.ManifestFor(new[] { ("scenes/a.txt", data) })));
            using (var s = zip.CreateEntry("scenes/a.txt").Open()) s.Write(data);
        }

        Assert.Equal("x", Reader.Read(ms.ToArray()).GetText("scenes/a.txt"));
    }

    [Fact]
    public void Writer_refuses_unsafe_and_duplicate_names()
    {
        var writer = new BundleWriter("w", 1).AddText("a.txt", "1");

        // An unsafe name gives BundleException, as in the reader, while a repeated or reserved
        // name and a bad bundle name give ArgumentException. "A.txt" clashes with "a.txt" because
        // case is ignored.
        Assert.Throws<BundleException>(() => writer.AddText("../a.txt", "x"));
        Assert.Throws<ArgumentException>(() => writer.AddText("A.txt", "x"));
        Assert.Throws<ArgumentException>(() => writer.AddText("manifest.json", "x"));
        Assert.Throws<ArgumentException>(() => new BundleWriter("bad name", 1));
    }
}
