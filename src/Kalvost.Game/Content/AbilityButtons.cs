/*
 * Builds a level's ability buttons from one table, then matches the meters to the same flags.
 * Build walks the rows, skips abilities not offered, stacks a button for each remaining one and
 * gives it an AbilityShortcut, so click, key and pad chord come from the same row. Click maps the
 * ability to its controller action. ShowMeters looks for existing meter images in the world, so
 * those must be there before Build runs.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Content;

/// <summary>The on-screen ability buttons of a level's HUD, each pressed by its key and pad chord too, and the meters of the abilities offered.</summary>
public static class AbilityButtons
{
    private sealed record Row(LevelAbilities Ability, string Name, string Label, string Action, KeyCode PadButton);

    /// <summary>
    /// Table order is screen order from the top. A new ability also needs its own arm in Click, or
    /// its button falls through to the upgrade action.
    /// </summary>
    private static readonly Row[] Rows =
    {
        new(LevelAbilities.LockOn, "LookAtEnemyButton", "Y  Look", InputActions.LookAtEnemy, KeyCode.None),
        new(LevelAbilities.Rage, "RageButton", "B  Rage", InputActions.Rage, KeyCode.JoystickButton0),
        new(LevelAbilities.Combo, "ComboButton", "Q  Combo", InputActions.Combo, KeyCode.JoystickButton9),
        new(LevelAbilities.Force, "ForceButton", "H  Force", InputActions.ForcePush, KeyCode.JoystickButton8),
        new(LevelAbilities.Fire, "FireButton", "3  Fire", InputActions.FirePower, KeyCode.JoystickButton1),
        new(LevelAbilities.Poison, "PoisonButton", "4  Poison", InputActions.PoisonPower, KeyCode.JoystickButton2),
        new(LevelAbilities.Dragon, "DragonButton", "5  Dragon", InputActions.DragonPower, KeyCode.JoystickButton3),
        new(LevelAbilities.Shock, "ShockButton", "6  Shock", InputActions.ShockPower, KeyCode.None),
        new(LevelAbilities.Upgrade, "UpgradeButton", "U  Upgrade", InputActions.Upgrade, KeyCode.None),
    };

    public static void Build(World w, Transform hud, gamecontroller c, LevelAbilities offered)
    {
        int slot = 0;
        foreach (var row in Rows)
        {
            if ((offered & row.Ability) == 0) continue;
            // Slots count only the buttons made, so there are no gaps: with just Rage and Fire
            // offered they sit at y 180 and 232, and the 46 high buttons leave 6 between them.
            var position = new Vector2(1120, 180 + slot * 52);
            slot++;
            var button = Ui.Button(w, hud, row.Name, row.Label, position, new Vector2(140, 46), Click(c, row.Ability), Ui.ButtonAltColor, 20);
            button.GameObject.AddComponent<AbilityShortcut>(s =>
            {
                // Q is read by the sensor itself; the combo's button only takes its pad chord
                s.Action = row.Ability == LevelAbilities.Combo ? "" : row.Action;
                s.PadButton = row.PadButton;
            });
        }
        ShowMeters(w, offered);
    }

    /// <summary>
    /// The combo's sensor is read at the click, not at build time, so it may still be missing when
    /// the button is made.
    /// </summary>
    private static Action Click(gamecontroller c, LevelAbilities ability) => ability switch
    {
        LevelAbilities.LockOn => c.lookAtEnemy,
        LevelAbilities.Rage => c.RageMode,
        LevelAbilities.Combo => () => c.customSensor?.ComboAttackFive(),
        LevelAbilities.Force => c.Force,
        LevelAbilities.Fire => c.fireOn,
        LevelAbilities.Poison => c.PoisonOn,
        LevelAbilities.Dragon => c.DragonOn,
        LevelAbilities.Shock => c.ShockOn,
        _ => c.UpgradeButton,
    };

    /// <summary>Shows the meter group with the rows of the abilities offered.</summary>
    private static void ShowMeters(World w, LevelAbilities offered)
    {
        var holder = w.FindObjectOfType<ImagesPlaceHolder>(includeInactive: true);
        // The group is reached through the rage meter even when Rage isn't offered; without that
        // image no row is changed.
        var group = holder?.RageMeterImage?.Transform.Parent?.GameObject;
        if (holder is null || group is null) return;
        bool any = false;
        // The |= operator does not short-circuit, so later rows are still updated after one is on;
        // || would leave them as they were.
        any |= ShowRow(holder.RageMeterImage, (offered & LevelAbilities.Rage) != 0);
        any |= ShowRow(holder.FireMeterImage, (offered & LevelAbilities.Fire) != 0);
        any |= ShowRow(holder.PoisonMeterImage, (offered & LevelAbilities.Poison) != 0);
        any |= ShowRow(holder.DragonMeterImage, (offered & LevelAbilities.Dragon) != 0);
        group.SetActive(any);
    }

    // the bar, its backing and its caption share the meter's name prefix
    private static bool ShowRow(Image? meter, bool on)
    {
        if (meter is null) return false;
        // The last five characters are cut without a check, so a meter's name must end in Meter:
        // RageMeter gives Rage, and the children of its parent starting with that are switched
        // together.
        string prefix = meter.GameObject.Name[..^"Meter".Length];
        var parent = meter.Transform.Parent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.Name.StartsWith(prefix, StringComparison.Ordinal)) child.SetActive(on);
        }
        return on;
    }
}
