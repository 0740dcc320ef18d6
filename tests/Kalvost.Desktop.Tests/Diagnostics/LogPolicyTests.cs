/*
 * Exercises LogPolicy.Attach, which routes an EngineLog to a log file in a folder and to a console
 * writer until the returned object is disposed. The file gets every line, while the console gets
 * warnings and errors unless verbose is set. The tests pass a StringWriter as the console and read
 * the file after the using has ended. They also cover lines logged before Attach, the file of the
 * previous run, and a folder that cannot be written.
 */
using Kalvost.Desktop.Diagnostics;
using Kalvost.Engine.Diagnostics;

namespace Kalvost.Desktop.Tests.Diagnostics;

public sealed class LogPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's log files; Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the file anew on each access, so use it after the policy is disposed, when the file is
    /// complete.
    /// </summary>
    private string FileText => File.ReadAllText(Path.Combine(_dir, LogPolicy.FileName));

    /// <summary>
    /// Sends one line by each route. The third goes through the plain Write but starts with
    /// "Exception in", and the tests expect it to come out as an error, so the level can follow
    /// from the text and not just from the method called.
    /// </summary>
    private static void WriteEachKind(EngineLog log)
    {
        log.Write("Scene loaded.");
        log.Warn("Ignoring key binding keymap.Jump='Banana'.");
        log.Write("Exception in Door.Update on 'Door': boom");
        log.Error("Could not write screenshot 'a.png'.");
    }

    [Fact]
    public void Everything_goes_to_the_file_and_only_warnings_and_errors_to_the_console()
    {
        var log = new EngineLog();
        var console = new StringWriter();
        using (LogPolicy.Attach(log, _dir, verbose: false, console)) WriteEachKind(log);
        // The blank last line of the literal stands for the newline after the final entry.
        // ReplaceLineEndings turns the source file's line ends into the platform's, which the
        // writers use.
        Assert.Equal("""
            Scene loaded.
            warning: Ignoring key binding keymap.Jump='Banana'.
            error: Exception in Door.Update on 'Door': boom
            error: Could not write screenshot 'a.png'.

            """.ReplaceLineEndings(), FileText);
        Assert.Equal("""
            warning: Ignoring key binding keymap.Jump='Banana'.
            error: Exception in Door.Update on 'Door': boom
            error: Could not write screenshot 'a.png'.

            """.ReplaceLineEndings(), console.ToString());
    }

    [Fact]
    public void Verbose_puts_every_line_on_the_console()
    {
        var log = new EngineLog();
        var console = new StringWriter();
        using (LogPolicy.Attach(log, _dir, verbose: true, console)) WriteEachKind(log);
        Assert.Equal(FileText, console.ToString());
    }

    [Fact]
    public void Lines_written_before_the_policy_started_are_kept_and_the_previous_run_is_kept_aside()
    {
        var first = new EngineLog();
        // This run exists to leave a log file behind, which the second Attach on the same folder
        // must move to PreviousFileName instead of overwriting.
        using (LogPolicy.Attach(first, _dir, verbose: false, TextWriter.Null)) first.Write("first run");
        var second = new EngineLog();
        second.Warn("Preferences: moved a damaged file aside."); // while the data folder was opened
        var console = new StringWriter();
        using (LogPolicy.Attach(second, _dir, verbose: false, console)) second.Write("second run");
        // The early warning comes first: Attach replays what the log already holds before new
        // lines arrive.
        Assert.Equal(["warning: Preferences: moved a damaged file aside.", "second run"], File.ReadAllLines(Path.Combine(_dir, LogPolicy.FileName)));
        // a warning written before the policy started keeps its level: the console shows it
        Assert.Equal("warning: Preferences: moved a damaged file aside." + Environment.NewLine, console.ToString());
        Assert.Equal(["first run"], File.ReadAllLines(Path.Combine(_dir, LogPolicy.PreviousFileName)));
    }

    [Fact]
    public void An_unwritable_folder_leaves_the_console_policy_working()
    {
        var blocker = Path.Combine(_dir, "file");
        // Passing a file as the log folder makes opening the log fail on any platform.
        File.WriteAllText(blocker, "");
        var log = new EngineLog();
        var console = new StringWriter();
        using (LogPolicy.Attach(log, blocker, verbose: false, console)) log.Warn("still shown");
        // The failure is itself reported on the console, and Attach still returns a working policy
        // instead of throwing.
        Assert.Contains("cannot write the log file", console.ToString());
        Assert.Contains("warning: still shown", console.ToString());
    }
}
