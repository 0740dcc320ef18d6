/*
 * Covers the two content switches from argument to result. The parser tests check what
 * DesktopCommandLine makes of --no-content-host and --export-bundle, and how it refuses bad
 * values. The export test skips the parser and calls DesktopGame.ExportBundle directly, reads the
 * written bundle back with BundleReader, and deletes its temp folder in finally.
 */
using Kalvost.Desktop.CommandLine;
using Kalvost.Desktop.Game;
using Kalvost.Engine.Bundles;

namespace Kalvost.Desktop.Tests.CommandLine;

/// <summary>--no-content-host and --export-bundle LEVEL DIR.</summary>
public class ContentFlagsTests
{
    [Fact]
    public void Flags_are_read()
    {
        var o = DesktopCommandLine.Parse(["--no-content-host", "--export-bundle", "9", "/tmp/bundles"]).Options!;
        Assert.Equal((true, 9, "/tmp/bundles"), (o.NoContentHost, o.ExportLevel, o.ExportDirectory));
        Assert.False(DesktopCommandLine.Parse([]).Options!.NoContentHost);
    }

    [Theory]
    [InlineData(new[] { "--export-bundle", "9" }, "--export-bundle")]
    [InlineData(new[] { "--export-bundle", "nine", "/tmp/x" }, "--export-bundle needs a level number first, got 'nine'.")]
    [InlineData(new[] { "--export-bundle", "4", "/tmp/x" }, "--export-bundle: level 4 has no bundle; levels with one: 9.")]
    [InlineData(new[] { "--export-bundle", "9", " " }, "--export-bundle needs a directory after the level.")]
    public void Bad_export_arguments_are_refused_with_the_reason(string[] args, string error)
    {
        var r = DesktopCommandLine.Parse(args);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        // Contains rather than Equal, because the first row gives just the flag's name and leaves
        // the rest of that message open.
        Assert.Contains(error, r.Error);
    }

    [Fact]
    public void Export_writes_a_verified_bundle_of_the_game_s_version_and_refuses_an_unwritable_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kalvost-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so ExportBundle has to create it for the read below
            // to succeed.
            Assert.Equal(0, DesktopGame.ExportBundle(9, dir));
            var bundle = new BundleReader().ReadFile(Path.Combine(dir, "mountain-gate.bundle"));
            Assert.Equal(Kalvost.Game.Shop.AssetDownloader.BundleVersion, bundle.Version);
            // A SHA-256 hash is 32 bytes, hence 64 hex digits.
            Assert.All(bundle.Manifest.Entries, e => Assert.Equal(64, e.Sha256.Length));
            // A plain file in the middle of the path makes the target impossible to create,
            // without relying on folder permissions.
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            Assert.Equal(1, DesktopGame.ExportBundle(9, Path.Combine(dir, "file", "sub")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
