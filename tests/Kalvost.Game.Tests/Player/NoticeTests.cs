/*
 * Checks how long a notice stays on screen, counted in game time at 60 host steps a second.
 */
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Player;

public class NoticeTests
{
    [Fact]
    public void A_notice_lasts_two_seconds_of_game_time_and_outlasts_a_pause()
    {
        var f = new InventoryFixture();
        f.PlayerObject.SendMessage("ShowTextInfo", "YOU GOT<color=yellow> WATER</color>");
        f.World.Time.TimeScale = 0f;
        f.Host.Step(600); // ten seconds paused
        Assert.Equal("YOU GOT<color=yellow> WATER</color>", f.Notice.Content);
        f.World.Time.TimeScale = 1f;
        // 110 steps are about 1.83 seconds, so the text must still show; 15 more make 2.08 seconds
        // and it must be gone.
        f.Host.Step(110);
        Assert.NotEqual("", f.Notice.Content);
        f.Host.Step(15);
        Assert.Equal("", f.Notice.Content);
    }

    [Fact]
    public void A_second_notice_within_two_seconds_is_cut_short_by_the_first()
    {
        var f = new InventoryFixture();
        var notice = f.PlayerObject.GetComponent<UI_Manager>()!;
        notice.ShowTextInfo("first");
        f.Host.Step(60);
        notice.ShowTextInfo("second");
        // 125 steps after the first notice its timer clears the line, though the second has been
        // up for only 65.
        f.Host.Step(65); // the first one's two seconds end
        Assert.Equal("", f.Notice.Content);
        notice.textfade();
        Assert.Equal("", f.Notice.Content);
    }
}
