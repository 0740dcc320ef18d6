/*
 * Drives the immediate-mode GUI in a headless host and checks its recorded draw calls, clicks,
 * text editing and error logging. Three tests attach LobbyOverlay, whose OnGui issues a text
 * field, a button and a label in that order, so DrawCalls indexes 0 to 2 follow that order. The
 * effects of OnGui show up once a frame has run, so a step or a fixture click comes before the
 * state is read.
 */
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class ImmediateGuiTests
{
    [Fact]
    public void Calls_are_recorded_each_frame_and_a_button_reports_a_completed_click()
    {
        var f = new UiFixture();
        var overlay = f.World.CreateObject("Lobby").AddComponent<LobbyOverlay>();
        f.Host.Step();
        var calls = f.UI.Gui.DrawCalls;
        Assert.Equal(new[] { GuiDrawKind.TextField, GuiDrawKind.Button, GuiDrawKind.Label }, calls.Select(c => c.Kind));
        Assert.Equal(new Rect(50, 90, 200, 30), calls[1].Rect);
        // The label is placed from ScreenWidth and ScreenHeight, so at 1280×720 it lands at (1130,
        // 670).
        Assert.Equal(new Rect(1280 - 150, 720 - 50, 100, 30), calls[2].Rect);

        f.Click(new(60, 100));
        Assert.Equal(1, overlay.Joins);
        f.Host.Step();
        Assert.Equal(1, overlay.Joins);
        Assert.Equal(3, f.UI.Gui.DrawCalls.Count); // re-recorded, not accumulated

        // The press falls inside the button (x 50 to 250, y 90 to 120) but the release does not,
        // so Joins has to stay at 1.
        f.Press(new(60, 100));
        f.Release(new(600, 600)); // released off the button
        Assert.Equal(1, overlay.Joins);
    }

    [Fact]
    public void Click_text_also_finds_immediate_mode_buttons()
    {
        var f = new UiFixture();
        var overlay = f.World.CreateObject("Lobby").AddComponent<LobbyOverlay>();
        f.Host.Step();
        Assert.True(UITesting.ClickText(f.Host, "Join Lobby"));
        Assert.Equal(1, overlay.Joins);
        Assert.False(UITesting.ClickText(f.Host, "status")); // a label is not a button
    }

    [Fact]
    public void A_text_field_edits_after_it_is_clicked()
    {
        var f = new UiFixture();
        var overlay = f.World.CreateObject("Lobby").AddComponent<LobbyOverlay>();
        // Typed while no field has focus. The text must be dropped, not kept for later: the final
        // value gains "X" without any "zz".
        f.Input.AddTypedText("zz");
        f.Host.Step();
        Assert.Equal("MyPlayerName", overlay.PlayerName);
        f.Click(new(60, 60));
        f.Input.AddTypedText("X");
        f.Host.Step();
        Assert.Equal("MyPlayerNameX", overlay.PlayerName);
        Assert.True(f.UI.Gui.DrawCalls[0].Active);
        f.Click(new(900, 300)); // clicking elsewhere drops the focus
        f.Input.AddTypedText("Y");
        f.Host.Step();
        Assert.Equal("MyPlayerNameX", overlay.PlayerName);
    }

    [Fact]
    public void A_disabled_client_draws_nothing_and_a_throwing_one_is_logged()
    {
        var f = new UiFixture();
        var overlay = f.World.CreateObject("Lobby").AddComponent<LobbyOverlay>();
        overlay.Enabled = false;
        f.UI.AddGuiClient(new Throwing());
        f.Host.Step();
        // Empty proves two things: the disabled overlay recorded none of its three calls, and the
        // other client's exception did not escape Step.
        Assert.Empty(f.UI.Gui.DrawCalls);
        Assert.True(f.World.Log.Contains("gui failed"));
    }

    private sealed class LobbyOverlay : ImmediateGuiBehaviour
    {
        public string PlayerName = "MyPlayerName";
        public int Joins;

        protected override void OnGui(ImmediateGui gui)
        {
            // The field returns the edited text, which must be stored and passed in again next
            // frame for an edit to last.
            PlayerName = gui.TextField(new Rect(50, 50, 200, 20), PlayerName);
            if (gui.Button(new Rect(50, 90, 200, 30), "Join Lobby")) Joins++;
            gui.Label(new Rect(gui.ScreenWidth - 150, gui.ScreenHeight - 50, 100, 30), "status");
        }
    }

    private sealed class Throwing : IImmediateGuiClient
    {
        public void OnImmediateGui(ImmediateGui gui) => throw new InvalidOperationException("gui failed");
    }
}
