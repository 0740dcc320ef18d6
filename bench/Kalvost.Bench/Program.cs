using BenchmarkDotNet.Running;
using Kalvost.Bench.Net;

namespace Kalvost.Bench;

/// <summary>
/// Entry point. Plain figure runs by first argument (`net-load`, `net-rtt`, `net-attack`, `net`, `level4-frames`,
/// `enemy-frames`, `economy`, `download`, `spectacle-frames`, `render-frames`, `online-replication`,
/// `net-characters`, `music-figures`, `texture-start`), anything else goes
/// to BenchmarkDotNet: `dotnet run -c Release --project bench/Kalvost.Bench -- --filter '*'`.
/// `net-fight`: bandwidth of players in a fight against idle, server CPU and room buffer for rooms of shooting bots.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string first = args.Length > 0 ? args[0] : string.Empty;
        var rest = args.Skip(1).ToArray();
        switch (first)
        {
            case "net-load": return NetLoad.Run(rest);
            case "net-rtt": return RpcRoundTrip.Run(rest);
            case "net-attack": return NetAttack.Run(rest);
            case "level4-frames": return Game.LevelFourFrames.Run(rest);
            case "enemy-frames": return AI.EnemyFrames.Run(rest);
            case "companion-frames": return AI.CompanionFrames.Run(rest);
            case "economy": return Game.EconomyFigures.Run(rest);
            case "download": return Bundles.DownloadFigures.Run(rest);
            case "spectacle-frames": return Game.SpectacleFrames.Run(rest);
            case "render-frames": return Rendering.RenderFrames.Run(rest);
            case "online-replication": return Game.OnlineReplication.Run(rest);
            case "net-characters": return Game.NetCharacters.Run(rest);
            case "music-figures": return Audio.MusicFigures.Run(rest);
            case "texture-start": return Rendering.TextureStart.Run(rest);
            case "net":
                int a = RpcRoundTrip.Run(rest);
                return a != 0 ? a : NetLoad.Run(rest);
            case "net-fight": return NetFight.Run(rest);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
