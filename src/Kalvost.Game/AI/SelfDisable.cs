using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Removes its object <see cref="disabletime"/> seconds after start; <see cref="DisableSelf"/> switches it off at once.</summary>
public sealed class SelfDisable : Behaviour
{
    public float disabletime = 10f;

    protected override void Start() => Destroy(GameObject, disabletime);

    public void DisableSelf() => GameObject.SetActive(false);
}
