using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Level;

/// <summary>
/// Skips the current cutscene (key K, the skip button, or by itself at start) and binds the
/// director's actor tracks to the characters that exist only at run time: the arena's first enemy
/// and the player.
/// </summary>
public class DirectorController : Behaviour
{
    /// <summary>The object the dialogue box's line is shown in; hidden by a skip.</summary>
    public const string DialogueTextName = "Dialouge Text";

    public ActorTrackGroup[] actorTrackGroups = Array.Empty<ActorTrackGroup>();
    public GameObject? Enemy;
    public LevelController_Gladiator? levelController;
    public ActorTrackGroup[] PlayeractorTrackGroups = Array.Empty<ActorTrackGroup>();
    public GameObject? Player;
    public gamecontroller? gamecontroller;
    public Cutscene? Currentcutscenes;
    public GameObject? skipb;
    public bool cutSceneTrigger = true;
    public GameObject? obj;

    protected override void Start()
    {
        if (!cutSceneTrigger) Invoke(nameof(SkipCutScence), 0.6f);
    }

    protected override void Update()
    {
        if (World.GetOrAddSystem<InputState>().GetKeyDown(KeyCode.K)) Skip();
    }

    /// <summary>Skips with the dialogue line hidden.</summary>
    public void SkipCutScence()
    {
        obj = World.Find(DialogueTextName);
        obj?.SetActive(false);
        Skip();
        skipb?.SetActive(false);
    }

    /// <summary>The skip button.</summary>
    public void SkipScene()
    {
        Skip();
        skipb?.SetActive(false);
    }

    /// <summary>Binds the enemy tracks to the arena's first spawned enemy.</summary>
    public void ints()
    {
        var slots = levelController?.currentLevel?.enemies;
        var first = slots is { Length: > 0 } ? slots[0].tempEnemy : null;
        if (!first.IsAlive())
        {
            World.Log.Write("DirectorController.ints: the arena has not spawned its first enemy; the enemy tracks stay unbound.");
            return;
        }
        Enemy = first;
        foreach (var g in actorTrackGroups)
            if (g is not null) g.Actor = first.Transform;
    }

    /// <summary>Binds the player tracks to the level's player.</summary>
    public void intsPlayer()
    {
        Player = gamecontroller?.Player ?? World.FindWithTag(GameTags.Player);
        if (!Player.IsAlive())
        {
            World.Log.Write("DirectorController.intsPlayer: there is no player; the player tracks stay unbound.");
            return;
        }
        foreach (var g in PlayeractorTrackGroups)
            if (g is not null) g.Actor = Player.Transform;
    }

    // a skip with no cutscene set does nothing; a finished one raises nothing more
    private void Skip() => Currentcutscenes?.Skip();
}
