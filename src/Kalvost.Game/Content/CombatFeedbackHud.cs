/*
 * Creates the objects that show and sound combat feedback, then hands them to one CombatFeedback
 * component, which Build returns. The HUD images start inactive and are passed to the components
 * that use them, while the bursts hang under the feedback object. The player is looked up by tag,
 * so it has to be in the world before Build runs; without one, the player references stay null and
 * no step sounds are added.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Game.Content;

/// <summary>
/// Builds a level's fight feedback: the low-health vignette under the HUD, the kill mark at the
/// screen's centre, the impact bursts, and the player's flash and step sounds.
/// </summary>
public static class CombatFeedbackHud
{
    public const string VignetteName = "LowHealthVignette";
    public const string KillMarkName = "KillMark";

    /// <summary>Call with the HUD object before anything else is added to it, so the vignette draws beneath the HUD.</summary>
    public static CombatFeedback Build(World w, GameObject hud)
    {
        var vignette = w.CreateObject(VignetteName, hud.Transform).AddComponent<Image>(i =>
        {
            i.Sprite = SpriteNames.Vignette;
            i.Stretch();
            i.FillsScreen = true;
            i.RaycastTarget = false;
            i.Color = Color.Clear;
        });
        vignette.GameObject.SetActive(false);

        var mark = w.CreateObject(KillMarkName, hud.Transform).AddComponent<Image>(i =>
        {
            i.Sprite = SpriteNames.Cross;
            // Centred on a 1280 by 720 layout: 612 + 56 / 2 = 640 and 332 + 56 / 2 = 360.
            i.SetTopLeft(new Vector2(612, 332), new Vector2(56, 56));
            i.RaycastTarget = false;
            i.Color = new Color(1f, 0.25f, 0.2f, 0.95f);
        });
        mark.GameObject.SetActive(false);

        var playerGo = w.FindWithTag(GameTags.Player);
        var player = playerGo?.GetComponent<HealthController>();
        HitFlash? playerFlash = null;
        if (playerGo is not null)
        {
            // A flash already on the player is reused, so the object does not end up with two.
            playerFlash = playerGo.GetComponent<HitFlash>() ?? playerGo.AddComponent<HitFlash>();
            var steps = playerGo.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.8f; });
            // Null when the player's health component is not a ThirdPersonController; IsGrounded
            // then keeps its default, as IsSwinging does without a melee component.
            var controller = player as ThirdPersonController;
            var melee = playerGo.GetComponent<Kalvost.Toolkit.Character.Melee.MeleeCombatInput>();
            playerGo.AddComponent<CharacterSounds>(s =>
            {
                s.Source = steps;
                if (controller is not null) s.IsGrounded = () => controller.IsGrounded;
                if (melee is not null) s.IsSwinging = () => melee.IsAttacking;
            });
        }

        var go = w.CreateObject("CombatFeedback");
        // One source serves both the kill mark and the low-health warning; the step sounds have
        // their own on the player.
        var source = go.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var kills = go.AddComponent<KillMark>(k => { k.Mark = mark.GameObject; k.Source = source; });
        var warning = go.AddComponent<LowHealthWarning>(l => { l.Health = player; l.Vignette = vignette; l.Source = source; });
        return go.AddComponent<CombatFeedback>(f =>
        {
            f.Kills = kills;
            f.Player = player;
            f.PlayerFlash = playerFlash;
            f.Warning = warning;
            // Inactive objects are searched too, so a camera rig that is switched off at build
            // time is still found.
            f.CameraRig = w.FindObjectOfType<ThirdPersonCamera>(includeInactive: true);
            f.Blood = Burst(w, go, ParticlePreset.Blood);
            f.Sparks = Burst(w, go, ParticlePreset.Sparks);
            f.Dust = Burst(w, go, ParticlePreset.Dust);
            f.Splash = Burst(w, go, ParticlePreset.Splash);
        });
    }

    private static ParticleEmitter Burst(World w, GameObject parent, ParticlePreset preset)
        => w.CreateObject(preset + "Burst", parent.Transform).AddComponent<ParticleEmitter>(p =>
        {
            p.UsePreset(preset);
            // Set after the preset so the preset's own rate cannot replace it: at zero nothing
            // streams out continuously, and particles appear only when a burst is asked for.
            p.Rate = 0f;
            p.MaxParticles = 64;
        });
}
