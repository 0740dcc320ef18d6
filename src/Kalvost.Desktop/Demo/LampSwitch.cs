/*
 * Flips one on/off state and pushes it to the scene's lights, a label and a button. Switch does
 * the flip, the click sound and the lights, then calls Refresh, which repaints the two optional
 * widgets from On and leaves the lights alone.
 */
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Demo;

/// <summary>Turns the demo's lamps on and off (and dims the sun) when its button is clicked.</summary>
internal sealed class LampSwitch : Behaviour
{
    private Kalvost.Engine.Audio.AudioClip? _click;

    public bool On { get; private set; } = true;

    public Text? Status { get; set; }

    public Image? Button { get; set; }

    public void Switch()
    {
        On = !On;
        var click = GetComponent<Kalvost.Engine.Audio.AudioSource>() ?? GameObject.AddComponent<Kalvost.Engine.Audio.AudioSource>(a => a.PlayOnAwake = false);
        click.PlayOneShot(_click ??= Kalvost.Engine.Audio.SoundPresets.Click());
        var scene = World.GetOrAddSystem<RenderScene>();
        for (int i = 0; i < scene.Lights.Count; i++)
        {
            var l = scene.Lights[i];
            // Intensities are set outright, not scaled, so a value given elsewhere is lost at the
            // first switch; non-point lights keep 0.2.
            l.Intensity = l.Kind == LightKind.Point ? (On ? 2f : 0f) : (On ? 1f : 0.2f);
        }
        Refresh();
    }

    public void Refresh()
    {
        if (Status is not null)
        {
            Status.Content = On ? "<color=#ffd24a>Lamps on</color>" : "<color=grey>Lamps off</color>";
        }
        if (Button is not null) Button.Color = On ? new Color(0.25f, 0.5f, 0.85f) : new Color(0.4f, 0.4f, 0.45f);
    }
}
