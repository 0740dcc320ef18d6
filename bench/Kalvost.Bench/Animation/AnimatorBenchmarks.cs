using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Animation;

namespace Kalvost.Bench.Animation;

/// <summary>
/// 200 animators driven like enemies (locomotion floats every frame, strafing flips, attacks and
/// reactions now and then, events, a state behaviour, root motion), one frame per operation.
/// <see cref="EvaluateAnimators"/> measures the animators alone; <see cref="WorldFrame"/> a whole
/// world frame with the animation system (root motion applied, IK pass, OnAnimatorMove lookup).
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Count = 200;
    private const float Dt = 1f / 60f;
    private static readonly int InputMagnitude = Animator.StringToHash("InputMagnitude");
    private static readonly int InputVertical = Animator.StringToHash("InputVertical");
    private static readonly int IsStrafing = Animator.StringToHash("IsStrafing");
    private static readonly int AttackID = Animator.StringToHash("AttackID");
    private static readonly int StrongAttack = Animator.StringToHash("StrongAttack");
    private static readonly int TriggerReaction = Animator.StringToHash("TriggerReaction");

    private World _world = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var controller = BenchControllers.Enemy();
        _animators = new Animator[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = _world.CreateObject("Enemy" + i, null);
            go.AddComponent<AnimationEventSink>();
            _animators[i] = go.AddComponent<Animator>(a =>
            {
                a.Controller = controller;
                a.ApplyRootMotion = true;
            });
            _animators[i].Play("Idle", 0, i / (float)Count);
        }
        // warm up: every state, transition and event path runs at least once
        int transitions = 0;
        for (int f = 0; f < 600; f++)
        {
            Drive();
            _world.RunFrame(Dt);
            for (int i = 0; i < Count; i++)
                if (_animators[i].IsInTransition(0)) transitions++;
        }
        int events = 0;
        foreach (var a in _animators) events += a.GetComponent<AnimationEventSink>()!.Count;
        Console.WriteLine($"// warm-up: 600 frames, {events} animation events, {transitions} animator-frames in a base-layer transition");
    }

    private void Drive()
    {
        _frame++;
        for (int i = 0; i < _animators.Length; i++)
        {
            var a = _animators[i];
            int phase = _frame + i * 7;
            float magnitude = (phase / 45) % 3 == 0 ? 0f : 1f;
            a.SetFloat(InputMagnitude, magnitude);
            a.SetFloat(InputVertical, magnitude, 0.1f, Dt);
            a.SetBool(IsStrafing, (phase / 120) % 2 == 1);
            a.SetInteger(AttackID, (phase / 200) % 3);
            if (phase % 150 == 0) a.SetTrigger(StrongAttack);
            if (phase % 230 == 0) a.SetTrigger(TriggerReaction);
        }
    }

    [Benchmark]
    public void EvaluateAnimators()
    {
        Drive();
        for (int i = 0; i < _animators.Length; i++) _animators[i].Evaluate(Dt);
    }

    [Benchmark]
    public void WorldFrame()
    {
        Drive();
        _world.RunFrame(Dt);
    }
}
