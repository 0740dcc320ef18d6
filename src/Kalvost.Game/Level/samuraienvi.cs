using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>Lives in a level's environment scene and makes that scene the active one before its first frame.</summary>
public class samuraienvi : Behaviour
{
    public string levlname = "";

    protected override void Start()
    {
        var scene = World.Scenes.GetSceneByName(levlname);
        if (scene is not null) World.Scenes.SetActiveScene(scene);
    }
}
