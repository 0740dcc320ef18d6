/*
 * Builds the touch overlay under the level's HUD: a joystick pad and five buttons that carry
 * virtual axis and button names from InputActions. All of it hangs under one Controls object,
 * which starts hidden, while the returned root component sits on the active parent and keeps a
 * reference to it.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.OnScreenControls;

namespace Kalvost.Game.Content;

/// <summary>The level's touch controls: a move stick and action buttons feeding the same names as the keys.</summary>
public static class OnScreenControls
{
    public static OnScreenControlsRoot Build(World w, Transform hud, ILevelController c)
    {
        var rootGo = w.CreateObject("TouchControls", hud);
        var controls = w.CreateObject("Controls", rootGo.Transform);
        var root = rootGo.AddComponent<OnScreenControlsRoot>();
        root.Controls = controls;

        var pad = Ui.Panel(w, controls.Transform, "MoveStick", new Color(1f, 1f, 1f, 0.12f), new Vector2(60, 420), new Vector2(220, 220));
        // Centred in the pad: (220 - 60) / 2 = 80 on both axes.
        var knob = Ui.Panel(w, pad.Transform, "Knob", new Color(1f, 1f, 1f, 0.35f), new Vector2(80, 80), new Vector2(60, 60));
        // Lets a touch on the knob reach the pad, which holds the joystick.
        knob.RaycastTarget = false;
        pad.GameObject.AddComponent<OnScreenJoystick>(j =>
        {
            j.HorizontalAxis = InputActions.Horizontal;
            j.VerticalAxis = InputActions.Vertical;
            j.Radius = 90f;
            j.Knob = knob;
        });
        Button(w, controls.Transform, "Attack", InputActions.RT, new Vector2(1130, 560));
        Button(w, controls.Transform, "Block", InputActions.LT, new Vector2(1010, 600));
        Button(w, controls.Transform, "Jump", InputActions.Jump, new Vector2(1130, 440));
        Button(w, controls.Transform, "Roll", InputActions.Roll, new Vector2(1010, 480));
        var interact = Button(w, controls.Transform, "Interact", InputActions.Interact, new Vector2(890, 600));
        // Interact also calls the level directly when its controller offers the forward; for other
        // controllers the button has only its virtual name.
        if (c is ILevelButtonForwards forwards) interact.GetComponent<Button>()!.OnClick.AddListener(forwards.Interact);
        controls.SetActive(false);
        return root;
    }

    private static GameObject Button(World w, Transform parent, string label, string virtualButton, Vector2 topLeft)
    {
        var b = Ui.Button(w, parent, label + "Touch", label, topLeft, new Vector2(100, 100), null, new Color(0.3f, 0.3f, 0.35f, 0.55f), 22);
        // The click handler is null above, so the press is carried by this component's name.
        b.GameObject.AddComponent<OnScreenButton>().ButtonName = virtualButton;
        return b.GameObject;
    }
}
