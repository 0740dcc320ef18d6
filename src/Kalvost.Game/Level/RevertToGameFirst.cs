using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>A second after the start, resets its switch to the cutscene side and disables it, ready for the cutscene to enable it again.</summary>
public class RevertToGameFirst : Behaviour
{
    public RevertToGame? revertToGame;

    protected override void Start() => Invoke(nameof(DisableRevert), 1f);

    public void DisableRevert()
    {
        if (revertToGame is null) return;
        revertToGame.BackToScne();
        revertToGame.GameObject.SetActive(false);
    }
}
