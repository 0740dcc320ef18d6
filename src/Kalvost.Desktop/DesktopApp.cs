using Kalvost.Desktop.CommandLine;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;

namespace Kalvost.Desktop;

/// <summary>
/// The desktop front end: parses the command line, opens the window, runs the world against the
/// window's frame time, draws it and its UI, feeds input, and shuts down cleanly (preferences
/// flushed). The game configures the world (tags, layers, build list) through the callback.
/// </summary>
public sealed class DesktopApp
{
    public const int ScriptFailedExitCode = 3;
    public const int NoDisplayExitCode = 4;
    public const string FullscreenPref = Kalvost.Game.Core.PlayerSettings.FullscreenKey;
    private readonly Action<World> _configure;
    private readonly List<string> _texts = new();

    public DesktopApp(Action<World> configure) => _configure = configure ?? throw new ArgumentNullException(nameof(configure));

    /// <summary>Where the game's standing enemies are, for scripts that turn the player and fight; scripts only.</summary>
    public IScriptEnemies? ScriptEnemies { get; init; }

    /// <summary>Told the checked command line before the world is configured (the game's own switches).</summary>
    public Action<DesktopOptions>? Options { get; init; }

    /// <summary>Writes a level's environment bundle into a folder; returns the exit code. Null where the game has none.</summary>
    public Func<int, string, int>? Export { get; init; }

    private int ExportBundle(int level, string directory)
    {
        if (Export is null)
        {
            Console.Error.WriteLine("error: this build exports no bundles.");
            return DesktopCommandLine.UsageExitCode;
        }
        return Export(level, directory);
    }

    /// <summary>Texts the game can show (menus, door messages) so their glyphs are loaded at start.</summary>
    public void RegisterTexts(IEnumerable<string> texts) => _texts.AddRange(texts);

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = DesktopCommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.Error is not null)
            {
                Console.Error.WriteLine($"error: {parsed.Error}");
                Console.Error.Write(parsed.Usage);
            }
            else Console.Out.Write(parsed.Usage);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        if (options.ExportLevel is { } level) return ExportBundle(level, options.ExportDirectory!);
        Options?.Invoke(options);
        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = ScriptParser.Parse(File.ReadAllText(options.ScriptPath), ScriptKeys.IsKnown); }
            catch (ScriptException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return ScriptFailedExitCode;
            }
            catch (IOException ex)
            {
                Console.Error.WriteLine($"error: cannot read --script '{options.ScriptPath}': {ex.Message}");
                return DesktopCommandLine.UsageExitCode;
            }
        }
        return new DesktopSession(_configure, _texts, options, script, ScriptEnemies).Run();
    }
}
