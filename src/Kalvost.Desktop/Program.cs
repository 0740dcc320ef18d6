namespace Kalvost.Desktop;

/// <summary>Entry point: the desktop front end with no game scenes wired yet (the demo scene runs).</summary>
internal static class Program
{
    public static int Main(string[] args) => new DesktopApp(static _ => { }).Run(args);
}
