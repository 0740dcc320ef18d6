/*
 * Fits the loaded scene to the saved language and quality preset: the flag picture, the objects
 * marked Low or Potato, the camera's far clip and the reflection probes. Start schedules
 * getAllLowSettingsObjects and CheckSettings one second in; the first has to fill the arrays
 * before the second matters, since SetMarked walks them and does nothing while they are empty.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    public void LangCheck()
    {
        if (FlagImage is null) return;
        var name = World.GetOrAddSystem<TextLocalization>().CurrentLanguageName;
        string? flag = name switch
        {
            "English" => en,
            "Chinese" => ch,
            "Japanese" => jb,
            "French" => Fr,
            "German" => Ger,
            "Italian" => Itl,
            "Portuguese" => Br,
            _ => null,
        };
        // An unlisted language or an unassigned flag field leaves the current sprite in place.
        if (flag is not null) FlagImage.Sprite = flag;
    }

    public void getAllLowSettingsObjects()
    {
        // Inactive objects are included, so ones already hidden can be shown again by a later
        // preset.
        ObjectsToDisableAtLowSettings = World.FindObjectsOfType<Low>(includeInactive: true);
        ObjectsToDisableAtPotatoSettings = World.FindObjectsOfType<Potato>(includeInactive: true);
    }

    public void CheckSettings()
    {
        switch (World.Prefs.GetInt(PrefKeys.QualitySettings))
        {
            case 1: SetMarked(low: false, potato: true); break;
            case 2:
            case 3: SetMarked(low: true, potato: true); break;
            case 4: SetMarked(low: false, potato: false); break;
        }
    }

    /// <summary>
    /// True means shown: saved preset 1 passes low false and potato true, which hides the Low
    /// objects only.
    /// </summary>
    private void SetMarked(bool low, bool potato)
    {
        // The arrays are a snapshot, so entries destroyed since then are skipped.
        foreach (var l in ObjectsToDisableAtLowSettings)
            if (!l.IsDestroyed) l.GameObject.SetActive(low);
        foreach (var p in ObjectsToDisableAtPotatoSettings)
            if (!p.IsDestroyed) p.GameObject.SetActive(potato);
    }

    private void SetLowObjects(bool shown)
    {
        foreach (var l in ObjectsToDisableAtLowSettings)
            if (!l.IsDestroyed) l.GameObject.SetActive(shown);
    }

    public void CamFarClipCheck()
    {
        if (cam is null) return;
        cam.FarClip = World.Prefs.GetInt(PrefKeys.QualitySettings) == 4 ? 35f : 100f;
    }

    public void CamFarClipSet()
    {
        if (cam is not null) cam.FarClip = 0.11f;
    }

    public void CamFarChange()
    {
        if (cam is not null) cam.FarClip = 1f;
    }

    public void UpdateRefelectionProbe()
    {
        foreach (var probe in reflectionProbe)
            if (probe.IsAlive()) probe.RequestRender();
    }
}
