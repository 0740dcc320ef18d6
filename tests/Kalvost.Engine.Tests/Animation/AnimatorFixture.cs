/*
 * Sets up what the animation tests share: a headless host whose world holds one object with a call
 * recorder and an animator. Tests change the animator, call Step to run frames, then read its
 * state or the recorder.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>A headless world with one animated object; frames of an exact binary fraction keep times exact.</summary>
internal sealed class AnimatorFixture
{
    public const double Frame = 0.125;

    public AnimatorFixture(AnimatorController controller, string name = "Hero")
    {
        // Must come first: World reads through Host, so CreateObject would otherwise meet a null
        // reference.
        Host = new HeadlessHost();
        Object = World.CreateObject(name, null);
        Recorder = Object.AddComponent<CallRecorder>();
        Animator = Object.AddComponent<Animator>(a => a.Controller = controller);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameObject Object { get; }

    public Animator Animator { get; }

    public CallRecorder Recorder { get; }

    /// <summary>
    /// With the default length, eight frames make exactly 1 s.
    /// </summary>
    public void Step(int frames = 1, double dt = Frame) => Host.Step(frames, dt);

    public AnimatorStateInfo Current(int layer = 0) => Animator.GetCurrentAnimatorStateInfo(layer);

    public AnimatorStateInfo Next(int layer = 0) => Animator.GetNextAnimatorStateInfo(layer);
}
