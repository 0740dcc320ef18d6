/*
 * Times two set pieces in headless worlds and prints their cost. Run calls ForcePush twice and
 * keeps only the second result, then calls CutsceneEvaluation. Each method builds its own world,
 * steps it at a fixed 1/60 s without pacing, and lets it settle before reading any counter, so
 * nothing carries over between them but compiled code.
 */
using System.Diagnostics;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Director;

namespace Kalvost.Bench.Game;

/// <summary>
/// `spectacle-frames`: the force push's frame over 50 enemies beside the frames around it (time and
/// bytes), and a cutscene's evaluation per frame (bytes, goal 0) in a world with nothing else to do.
/// </summary>
public static class SpectacleFrames
{
    public static int Run(string[] args)
    {
        _ = args;
        ForcePush(print: false); // the first push pays for compiling its code
        ForcePush(print: true);
        CutsceneEvaluation();
        return 0;
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static void ForcePush(bool print)
    {
        var w = new World();
        KalvostGame.Configure(w);
        GameTags.Register(w);
        var player = w.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.AddComponent<CustomSensor>();
        var force = w.CreateObject("Force", player.Transform);
        force.Transform.LocalPosition = new Vector3(0, 1, 6);
        force.Transform.LocalScale = new Vector3(12, 3, 12);
        // Switched off before the component is added, so the push waits for the activation inside
        // the timed span further down.
        force.SetActive(false);
        force.AddComponent<Force>();
        var template = EnemyPrefabs.Create("Fighter", EnemyBuild.Fighter with { HealthBar = false });
        // Five rows of ten: enemy 23 stands at x = -5 + 3 × 1.1 = -1.7 and z = 1 + 2 × 1.6 = 4.2.
        // All fit the 12 by 12 area centred on x 0, z 6.
        for (int i = 0; i < 50; i++)
            w.Instantiate(template, new Vector3(-5 + (i % 10) * 1.1f, 0, 1 + (i / 10) * 1.6f), MathUtil.Euler(0, 180, 0));
        for (int i = 0; i < 120; i++) w.RunFrame(1 / 60.0);
        var before = new long[60];
        for (int i = 0; i < before.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(1 / 60.0);
            before[i] = Stopwatch.GetTimestamp() - t0;
        }
        // Sorted so that index 30 of the 60 samples, read when printing, is the median, which a
        // stray slow frame hardly moves.
        Array.Sort(before);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long s0 = Stopwatch.GetTimestamp();
        // Activation is timed together with the frame that follows, so work done in either is part
        // of the spike.
        force.SetActive(true);
        w.RunFrame(1 / 60.0);
        long spike = Stopwatch.GetTimestamp() - s0;
        long spikeBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // the blast 0.2 s later
        long worst = 0, blastBytes = 0;
        // Twenty frames span a third of a second, which takes in the blast at about frame 12.
        for (int i = 0; i < 20; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(1 / 60.0);
            long t = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            // The bytes kept are those of the slowest frame, not the largest allocation seen.
            if (t > worst) (worst, blastBytes) = (t, bytes);
        }
        // A thrown enemy is recognised by its disabled animator; one with no animator is not
        // counted.
        int limp = w.FindObjectsOfType<EnemyAI>().Count(e => e.animator is { Enabled: false });
        if (print) Console.WriteLine($"force over 50 enemies: frames before median {Us(before[30]):0.0} µs; push frame {Us(spike):0.0} µs, {spikeBytes} B; " +
                          $"worst frame of the next 20 (the blast) {Us(worst):0.0} µs, {blastBytes} B; {limp} thrown");
    }

    private static void CutsceneEvaluation()
    {
        var w = new World();
        var scene = w.CreateObject("Scene").AddComponent<Cutscene>();
        var actor = w.CreateObject("Actor");
        var cam = w.CreateObject("Cam");
        var group = scene.AddGroup("Actor");
        group.Actor = actor.Transform;
        group.Add(new ActorPathTrack()).AddKey(0, Vector3.Zero, Quaternion.Identity).AddKey(60, new Vector3(0, 0, 30), Quaternion.Identity);
        var shots = scene.AddTrack(new CameraShotTrack { Camera = cam.Transform });
        var p1 = w.CreateObject("P1").Transform;
        var p2 = w.CreateObject("P2").Transform;
        shots.Cut(0, p1).Cut(10, p2, 2f);
        var signals = scene.AddTrack(new SignalTrack());
        int raised = 0;
        // Signals stand at 0, 2, 4 up to 58 s, and raised counts from Play on, including any
        // raised before measuring starts.
        for (int i = 0; i < 30; i++) signals.At(i * 2f).AddListener(() => raised++);
        scene.AddTrack(new DialogueTrack()).Say(0, 30, "King", "portrait", "line").Say(30, 30, "Soldier", "portrait", "line 2");
        scene.Play();
        // The first second is left unmeasured, so start-up allocations do not blur the per-frame
        // figure.
        for (int i = 0; i < 60; i++) w.RunFrame(1 / 60.0);
        // 1,800 frames are 30 s, so the window runs from 1 s to 31 s and holds both the camera cut
        // at 10 s and the change of speaker at 30 s.
        const int frames = 1800;
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) w.RunFrame(1 / 60.0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
        Console.WriteLine($"cutscene evaluation (path, camera, 30 signals, dialogue): {(double)bytes / frames:0.0} B/frame over {frames} frames, {raised} signals raised");
    }
}
