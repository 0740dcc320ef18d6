using Kalvost.Engine.Objects;

namespace Kalvost.Game.Menu;

/// <summary>Reloads the active scene at once.</summary>
public class restart : Behaviour
{
    public void Restart() => World.Scenes.LoadScene(GameObject.Scene.BuildIndex); // its own scene: the environment may be the active one
}
