using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>
/// A place on the body (back, hip) that shows a holstered weapon of one item id: the holder object
/// (sheath, holster) and the weapon model in it are shown or hidden separately.
/// </summary>
public class WeaponHolder : Behaviour
{
    public int ItemId;
    public GameObject? HolderObject;
    public GameObject? WeaponObject;

    /// <summary>Shows or hides the holder. Base: sets the holder object active.</summary>
    public virtual void SetActiveHolder(bool active)
    {
        if (HolderObject.IsAlive()) HolderObject.SetActive(active);
    }

    /// <summary>Shows or hides the holstered weapon. Base: sets the weapon object active.</summary>
    public virtual void SetActiveWeapon(bool active)
    {
        if (WeaponObject.IsAlive()) WeaponObject.SetActive(active);
    }
}
