/*
 * Checks when a character makes step and swing sounds. Steps come from how far the object has
 * moved between frames while it is grounded, and swings from a polled flag turning true. The tests
 * move the transform by hand, step the world, and read the component's counters and the number of
 * voices the audio system started.
 */
using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Toolkit.Tests.Feedback;

public class CharacterSoundsTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(0f, true, 0)]     // standing still is silent
    [InlineData(1.5f, true, 4)]   // a walk: 6 m in 4 s
    [InlineData(4.5f, true, 12)]  // a run steps three times as often
    [InlineData(4.5f, false, 0)]  // in the air
    public void Steps_follow_the_distance_walked_on_the_ground(float speed, bool grounded, int expected)
    {
        var go = _host.World.CreateObject("walker");
        // Without this the source could start a voice of its own and upset the comparison of
        // voices with steps.
        go.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var sounds = go.AddComponent<CharacterSounds>(s => s.IsGrounded = () => grounded);
        _host.Step();
        for (int i = 0; i < 240; i++)
        {
            go.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
            _host.Step();
        }
        // One step per 1.5 m: 4.5 m/s for 4 s is 18 m, so 12 steps. Summing 240 small moves can
        // fall just short of the last stride, hence the allowance of one.
        Assert.InRange(sounds.Steps, expected - 1, expected);
        Assert.Equal(sounds.Steps, (int)_host.World.GetOrAddSystem<AudioSystem>().VoicesStarted);
    }

    [Fact]
    public void A_teleport_is_not_a_step_and_a_swing_plays_once_per_blow()
    {
        var go = _host.World.CreateObject("fighter");
        go.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        bool swinging = false;
        var sounds = go.AddComponent<CharacterSounds>(s => s.IsSwinging = () => swinging);
        _host.Step();
        // At 1.5 m a step this jump would be worth 33 steps, yet it must count none.
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        _host.Step();
        Assert.Equal(0, sounds.Steps);
        swinging = true;
        // Ten frames of one held swing count once; the flag has to drop for a frame before the
        // next blow counts.
        _host.Step(10);
        swinging = false;
        _host.Step();
        swinging = true;
        _host.Step();
        Assert.Equal(2, sounds.Swings);
    }
}
