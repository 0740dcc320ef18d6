/*
 * Checks which way the door swings, how long it takes, and how it reacts to openers entering and
 * leaving its trigger. Some tests write forwardDotVelocity, the opener's angle in degrees,
 * straight into the door and call OpenOnButton or OpenDoorZombie; with nobody in the trigger that
 * value stays as set. Others move a tagged body in and out, so the door measures the angle itself.
 * Direction shows in invertAngle as soon as the call returns, while the angle needs frames: +90
 * for the normal way, -90 for the inverted one.
 */
using System.Numerics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.Player;

public class DoorSwingTests
{
    // opener angle, Inverse, expected invertAngle of a door at rest
    [Theory]
    [InlineData(59f, false, false)]
    [InlineData(60f, false, false)]
    [InlineData(119f, false, false)]
    [InlineData(120f, false, true)]
    [InlineData(121f, false, true)]
    [InlineData(122f, false, true)]
    [InlineData(59f, true, true)]
    [InlineData(121f, true, false)]
    public void An_enemy_pushes_the_door_away_from_itself(float angle, bool inverse, bool expected)
    {
        // The rows sit on both sides of the limits at 60 and 120. An enemy flips the door from 120
        // on, and Inverse negates the result, so 121 gives true without it and false with it.
        var f = new DoorFixture();
        f.Door.Inverse = inverse;
        f.Door.forwardDotVelocity = angle;
        f.Door.OpenDoorZombie();
        Assert.Equal(expected, f.Door.invertAngle);
        f.StepSeconds(0.5f);
        Assert.Equal(expected ? -90f : 90f, f.Angle);
    }

    [Theory]
    [InlineData(59f, false, false)]
    [InlineData(60f, false, false)]
    [InlineData(119f, false, false)]
    [InlineData(120f, false, false)]
    [InlineData(121f, false, false)]
    [InlineData(122f, false, true)]
    [InlineData(121f, true, true)]
    [InlineData(122f, true, false)]
    public void The_players_button_turns_the_other_way_only_from_122_degrees(float angle, bool inverse, bool expected)
    {
        // Same setup as for the enemy, but 120 and 121 do not flip here. Those two angles are
        // where the button and the enemy disagree, so the two limits must not be merged.
        var f = new DoorFixture();
        f.Door.Inverse = inverse;
        f.Door.forwardDotVelocity = angle;
        f.Door.OpenOnButton();
        Assert.Equal(expected, f.Door.invertAngle);
        f.StepSeconds(0.5f);
        Assert.Equal(expected ? -90f : 90f, f.Angle);
    }

    [Fact]
    public void With_the_default_speeds_the_door_swings_90_degrees_in_045_seconds()
    {
        var f = new DoorFixture();
        f.Door.OpenOnButton();
        // 0.45 seconds is 27 frames, or about 3.33 degrees a frame. After 26 the door is near 86.7
        // and still moving; the next frame lands exactly on 90.
        f.Step(26);
        Assert.False(f.Door.isOpen);
        Assert.True(f.Door.isInTransition);
        f.Step(1);
        Assert.True(f.Door.isOpen);
        Assert.False(f.Door.isInTransition);
        Assert.Equal(90f, f.Angle);
        Assert.Equal(1, f.Opened);
    }

    [Fact]
    public void A_door_past_the_turning_band_keeps_its_direction_but_the_60_to_120_band_always_sets_it()
    {
        var f = new DoorFixture();
        f.Door.forwardDotVelocity = 10f;
        f.Door.OpenOnButton();
        f.Step(14); // about 46 degrees, outside the 30-degree band
        Assert.True(f.Angle > 30f);
        // 150 would invert a door at rest. Past 30 degrees both the button and the enemy leave the
        // direction as it was.
        f.Door.forwardDotVelocity = 150f;
        f.Door.OpenOnButton();
        Assert.False(f.Door.invertAngle);
        f.Door.OpenDoorZombie();
        Assert.False(f.Door.invertAngle);
        // 90 falls in the middle band, where the direction comes from Inverse alone, so setting it
        // flips the door even in mid-swing.
        f.Door.Inverse = true;
        f.Door.forwardDotVelocity = 90f;
        f.Door.OpenDoorZombie(); // the middle band ignores whether the door may turn
        Assert.True(f.Door.invertAngle);
    }

    [Fact]
    public void Inside_the_band_a_moving_door_turns_around()
    {
        var f = new DoorFixture();
        f.Door.forwardDotVelocity = 10f;
        f.Door.OpenOnButton();
        f.Step(5); // about 17 degrees
        Assert.InRange(f.Angle, 1f, 29f);
        f.Door.forwardDotVelocity = 150f;
        f.Door.OpenOnButton();
        Assert.True(f.Door.invertAngle);
        // From about 17 to -90 is some 107 degrees, or 32 frames at the same rate; 0.6 seconds
        // gives 36.
        f.StepSeconds(0.6f);
        Assert.Equal(-90f, f.Angle);
        Assert.Equal(1, f.Opened); // the first swing was replaced, not run alongside
    }

    [Fact]
    public void The_player_sees_the_button_on_entering_opens_only_by_pressing_and_the_door_closes_after_leaving()
    {
        var f = new DoorFixture();
        var player = f.Opener(GameTags.Player);
        player.Transform.Position = DoorFixture.AtAngle(30f);
        f.Step(3);
        Assert.True(f.Button.ActiveSelf);
        // Here the door has worked out the angle from the player's position; the half degree on
        // either side allows for rounding.
        Assert.InRange(f.Door.forwardDotVelocity, 29.5f, 30.5f);
        // More than twice the time of a swing, to show that a player's presence alone does not
        // open the door.
        f.StepSeconds(1f);
        Assert.Equal(0f, f.Angle);
        f.Door.OpenOnButton();
        f.StepSeconds(0.5f);
        Assert.True(f.Door.isOpen);
        player.Transform.Position = new Vector3(50, 0, 50);
        f.Step(3);
        Assert.False(f.Button.ActiveSelf);
        // With the 3 frames above this is 57 frames after leaving, just short of the wait of about
        // 60. The next 36 cover the rest of the wait and the 27-frame swing back.
        f.StepSeconds(0.9f);
        Assert.Equal(90f, f.Angle); // still waiting timeToClose
        f.StepSeconds(0.6f);
        Assert.Equal(0f, f.Angle);
        Assert.False(f.Door.isOpen);
        Assert.Equal(1, f.Closed);
    }

    /// <summary>
    /// Both enemy tags are covered, one from each side: from the front at 45 degrees the door goes
    /// to +90, from behind at 150 to -90.
    /// </summary>
    [Theory]
    [InlineData(GameTags.DoorOpenEnemy, 45f, 90f)]
    [InlineData(GameTags.Ai, 150f, -90f)]
    public void An_enemy_collider_walking_in_pushes_the_door_open_and_leaving_closes_it(string tag, float at, float swung)
    {
        var f = new DoorFixture();
        var enemy = f.Opener(tag);
        enemy.Transform.Position = DoorFixture.AtAngle(at);
        // 36 frames: 27 for the swing and the rest for the trigger to notice the enemy.
        f.StepSeconds(0.6f);
        Assert.Equal(swung, f.Angle);
        Assert.False(f.Button.ActiveSelf); // the button is the player's
        enemy.Transform.Position = new Vector3(50, 0, 50);
        // Covers the wait of about a second plus the 0.45-second swing back.
        f.StepSeconds(1.6f);
        Assert.Equal(0f, f.Angle);
        Assert.Equal(1, f.Closed);
    }

    [Fact]
    public void An_enemy_leaving_a_closed_locked_door_still_runs_the_closing_routine()
    {
        var f = new DoorFixture(locked: true);
        var enemy = f.Opener(GameTags.DoorOpenEnemy);
        enemy.Transform.Position = DoorFixture.AtAngle(20f);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, f.Angle); // locked: it does not move
        enemy.Transform.Position = new Vector3(50, 0, 50);
        f.StepSeconds(0.9f);
        // The closing routine waits here as it does for an open door, so neither event nor sound
        // has come yet. A locked door also makes no sound when an enemy pushes at it.
        Assert.Equal(0, f.Closed);
        Assert.Empty(f.Door.Aud!.Voices);
        f.StepSeconds(0.2f);
        // Closed fires by 1.1 seconds, sooner than the 1.45 or so of an open door, because there
        // is no angle to swing back through.
        Assert.Equal(1, f.Closed);
        Assert.NotEmpty(f.Door.Aud.Voices); // closeDoorClip
        Assert.Equal(0f, f.Angle);
    }

    [Fact]
    public void A_door_without_its_hinge_disables_itself_and_ignores_openers()
    {
        var f = new DoorFixture(withPivot: false);
        // The fixture has already run one frame, so the door has had its chance to notice the
        // missing pivot.
        Assert.False(f.Door.Enabled);
        var enemy = f.Opener(GameTags.DoorOpenEnemy);
        var player = f.Opener(GameTags.Player);
        enemy.Transform.Position = DoorFixture.AtAngle(20f);
        player.Transform.Position = DoorFixture.AtAngle(40f);
        f.StepSeconds(0.5f);
        f.Door.OpenOnButton();
        enemy.Transform.Position = player.Transform.Position = new Vector3(50, 0, 50);
        // Long enough for a closing wait and swing, had leaving the trigger started one.
        f.StepSeconds(2f);
        Assert.False(f.Door.isOpen);
        // Both counters only go up, so a sum of 0 means that neither event fired.
        Assert.Equal(0, f.Opened + f.Closed);
        Assert.False(f.Button.ActiveSelf);
        // A missing hinge is handled quietly: the door turns itself off without writing to the
        // log.
        Assert.Empty(f.Host.World.Log.Lines);
    }

    [Fact]
    public void Without_a_level_controller_the_door_offers_its_button_and_opens_without_error()
    {
        var f = new DoorFixture();
        // The fixture creates no level controller, so the door has to offer its button and open
        // with this reference null.
        Assert.Null(f.Door.gameController);
        var player = f.Opener(GameTags.Player);
        // At 130 degrees the centre is at about (1.53, 0, -1.29), just past the trigger's side at
        // 1.5, and the collider's radius of 0.3 makes the contact. The angle is above 122, so the
        // button swings the door to -90.
        player.Transform.Position = DoorFixture.AtAngle(130f);
        f.Step(3);
        Assert.True(f.Button.ActiveSelf);
        f.Door.OpenOnButton();
        f.StepSeconds(0.5f);
        Assert.Equal(-90f, f.Angle);
        Assert.Empty(f.Host.World.Log.Lines);
    }
}
