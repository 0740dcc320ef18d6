/*
 * Turns the argument list into a CommandLineResult without printing or exiting. Parse declares the
 * flags, renders the usage text, lets System.CommandLine split the arguments, and then checks
 * values and combinations one after another, returning through Fail at the first problem. Only
 * when each check has passed does it build DesktopOptions. Numeric flags are read as text, so that
 * their error messages can name the flag and quote the value.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace Kalvost.Desktop.CommandLine;

/// <summary>Parses the executable's flags; bad flags give exit code 2 and a single-line reason.</summary>
public static class DesktopCommandLine
{
    public const int UsageExitCode = 2;
    private const int MinSize = 320;
    private const int MaxSize = 7680;

    /// <summary>
    /// The order of checks decides which message the user sees when several flags are wrong, since
    /// only the first problem is reported. Apart from looking up whether paths exist, it touches
    /// nothing on disk.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in this scene (name or build index).", HelpName = "NAME|INDEX" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences and saves in this directory.", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render --frames frames, save a PNG there and quit.", HelpName = "FILE" };
        var frames = new Option<string?>("--frames") { Description = "Frames to render before the screenshot (default 60).", HelpName = "N" };
        var script = new Option<string?>("--script") { Description = "Replay an input script (see the scripted-run format).", HelpName = "FILE" };
        var dumpUi = new Option<string?>("--dump-ui") { Description = "Write the UI tree of the last frame as JSON on quit.", HelpName = "FILE" };
        var fps = new Option<bool>("--fps-report") { Description = "Print frame-time figures on quit." };
        var passTiming = new Option<string?>("--pass-timing") { Description = "How --fps-report times each pass: gpu (timer queries, the default where the driver has them), finish (CPU time, GPU finished between passes) or off.", HelpName = "gpu|finish|off" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var width = new Option<string?>("--width") { Description = $"Window width in pixels (default {DesktopOptions.DefaultWidth}).", HelpName = "PX" };
        var height = new Option<string?>("--height") { Description = $"Window height in pixels (default {DesktopOptions.DefaultHeight}).", HelpName = "PX" };
        var quality = new Option<string?>("--quality") { Description = "Start at this quality level (name or index).", HelpName = "NAME|INDEX" };
        var verbose = new Option<bool>("--verbose") { Description = "Copy every log line to standard error (the full log is always in kalvost.log)." };
        var noContentHost = new Option<bool>("--no-content-host") { Description = "Never host the game's level bundles in this process (a level then downloads only from a content host you run)." };
        // Exactly two values follow this one flag. Both arrive as strings, so the level is
        // converted and checked by hand further down.
        var exportBundle = new Option<string[]?>("--export-bundle")
        {
            Description = "Write LEVEL's environment bundle into DIR for a content host to serve, and quit.",
            HelpName = "LEVEL DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var root = new RootCommand("Kalvost, a third-person action game.")
        {
            scene, dataDir, screenshot, frames, script, dumpUi, fps, passTiming, windowed, fullscreen, width, height, quality, verbose, noContentHost, exportBundle,
        };
        // Rendered before parsing because each result returned below carries it.
        string usage = Usage(root);

        var result = root.Parse(args);
        // Later errors are dropped to keep the reason to a single line.
        if (result.Errors.Count > 0) return Fail(result.Errors[0].Message, usage);
        // The help action is only recognised here, not invoked: the result has no options, exit
        // code 0 and the usage text for the caller to print.
        if (result.Action is HelpAction) return new CommandLineResult(null, 0, null, usage);

        bool win = result.GetValue(windowed), full = result.GetValue(fullscreen);
        if (win && full) return Fail("--windowed and --fullscreen cannot both be given.", usage);
        // The || chain stops at the first bad number, so the shared variable still holds that
        // flag's message. Past this block w, h and n are each either null (flag absent) or a
        // parsed number.
        if (!TryWholeNumber(result.GetValue(width), "--width", out int? w, out string? bad)
            || !TryWholeNumber(result.GetValue(height), "--height", out int? h, out bad)
            || !TryWholeNumber(result.GetValue(frames), "--frames", out int? n, out bad))
            return Fail(bad!, usage);
        // Both limits are allowed: 320 and 7680 pass, 319 and 7681 do not. An absent flag skips
        // the check and gets its default at the end.
        if (w is { } wv && (wv < MinSize || wv > MaxSize)) return Fail($"--width must be between {MinSize} and {MaxSize}, got {wv}.", usage);
        if (h is { } hv && (hv < MinSize || hv > MaxSize)) return Fail($"--height must be between {MinSize} and {MaxSize}, got {hv}.", usage);
        string? shot = result.GetValue(screenshot);
        // Range before dependency: "--frames 0" alone is told about the minimum, "--frames 5"
        // alone about the missing --screenshot.
        if (n is { } nv && nv < 1) return Fail($"--frames must be at least 1, got {nv}.", usage);
        if (n is not null && shot is null) return Fail("--frames needs --screenshot.", usage);
        string? sceneText = result.GetValue(scene);
        if (sceneText is not null && string.IsNullOrWhiteSpace(sceneText)) return Fail("--scene needs a scene name or build index.", usage);
        // Only text that parses as a negative number is refused here: "-1" fails, while "3" and
        // any name pass on as typed. Whether such a scene exists is not checked in this method.
        if (sceneText is not null && int.TryParse(sceneText, out int index) && index < 0) return Fail($"--scene index must not be negative, got {index}.", usage);
        string? scriptPath = result.GetValue(script);
        // Checked now so that a mistyped path ends with a usage error before any options are
        // handed out.
        if (scriptPath is not null && !File.Exists(scriptPath)) return Fail($"--script file '{scriptPath}' does not exist.", usage);
        string? dir = result.GetValue(dataDir);
        if (dir is not null && string.IsNullOrWhiteSpace(dir)) return Fail("--data-dir needs a directory; an empty one would mean the default folder.", usage);
        // A directory that does not exist yet is accepted; only an existing file in its place is
        // refused.
        if (dir is not null && File.Exists(dir)) return Fail($"--data-dir '{dir}' is a file, not a directory.", usage);
        if (shot is not null && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot must name a .png file, got '{shot}'.", usage);

        int? exportLevel = null;
        string? exportDir = null;
        // Matches only when both values are present; otherwise the level and directory stay null
        // together, which in the options means no export.
        if (result.GetValue(exportBundle) is { Length: 2 } export)
        {
            // NumberStyles.None takes digits alone, so "2" is read while "-2", "+2" and " 2" are
            // refused.
            if (!int.TryParse(export[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level))
                return Fail($"--export-bundle needs a level number first, got '{export[0]}'.", usage);
            if (!Kalvost.Game.Content.LevelBundles.Has(level))
                return Fail($"--export-bundle: level {level} has no bundle; levels with one: {string.Join(", ", Kalvost.Game.Content.LevelBundles.Levels)}.", usage);
            if (string.IsNullOrWhiteSpace(export[1])) return Fail("--export-bundle needs a directory after the level.", usage);
            if (File.Exists(export[1])) return Fail($"--export-bundle: '{export[1]}' is a file, not a directory.", usage);
            (exportLevel, exportDir) = (level, export[1]);
        }
        string? timing = result.GetValue(passTiming)?.Trim();
        // Spaces around the value were trimmed but case counts: " gpu " passes, "GPU" does not.
        if (timing is not null && timing != "gpu" && timing != "finish" && timing != "off") return Fail($"--pass-timing must be gpu, finish or off, got '{timing}'.", usage);
        if (timing is not null && !result.GetValue(fps)) return Fail("--pass-timing needs --fps-report.", usage);

        // Defaults are filled in here. Frames is null without a screenshot and otherwise the given
        // count or 60. Fullscreen has three states, null meaning neither window flag was given. An
        // absent --pass-timing becomes Gpu, the fallback arm of the switch.
        var options = new DesktopOptions
        {
            Scene = sceneText?.Trim(),
            DataDir = dir,
            ScreenshotPath = shot,
            Frames = shot is null ? null : n ?? 60,
            ScriptPath = scriptPath,
            DumpUiPath = result.GetValue(dumpUi),
            FpsReport = result.GetValue(fps),
            PassTiming = timing switch { "finish" => PassTiming.Finish, "off" => PassTiming.Off, _ => PassTiming.Gpu },
            Fullscreen = full ? true : win ? false : null,
            Quality = result.GetValue(quality),
            Verbose = result.GetValue(verbose),
            NoContentHost = result.GetValue(noContentHost),
            ExportLevel = exportLevel,
            ExportDirectory = exportDir,
            Width = w ?? DesktopOptions.DefaultWidth,
            Height = h ?? DesktopOptions.DefaultHeight,
        };
        return new CommandLineResult(options, 0, null, usage);
    }

    // Typed options would report a .NET type name for "--width abc"; the flag and the value say more.
    private static bool TryWholeNumber(string? text, string flag, out int? value, out string? error)
    {
        value = null;
        error = null;
        // An absent flag counts as success with a null value, which lets the caller tell it from a
        // typed 0.
        if (text is null) return true;
        // A leading sign is allowed so that "-5" reaches the caller's range check and its clearer
        // message. Group separators and decimals are not: "1,280" and "12.5" fail here.
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v))
        {
            value = v;
            return true;
        }
        error = $"{flag} needs a whole number, got '{text}'.";
        return false;
    }

    /// <summary>
    /// Builds the result for a refused command line: null options keep ShouldRun false, and line
    /// breaks in the message become spaces so that it stays on one line.
    /// </summary>
    private static CommandLineResult Fail(string message, string usage)
        => new(null, UsageExitCode, message.ReplaceLineEndings(" ").Trim(), usage);

    private static string Usage(RootCommand root)
    {
        using var writer = new StringWriter();
        // Runs the library's own help for these flags with its output sent to the string writer,
        // so the usage text follows the option declarations and nothing reaches the console.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }
}
