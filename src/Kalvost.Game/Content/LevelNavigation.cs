using System.Numerics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content;

/// <summary>
/// Bakes the level's walkable grid from its static colliders at start and again when the
/// environment scene arrives on top (its walls and props come one frame after the level).
/// </summary>
public sealed class LevelNavigation : Behaviour
{
    public float HalfSize = 40f;

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start() => Bake();

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Additive) Bake();
    }

    public void Bake()
    {
        var input = new NavBakeInput
        {
            CellSize = 0.5f,
            BoundsMin = new Vector3(-HalfSize, -1f, -HalfSize),
            BoundsMax = new Vector3(HalfSize, 6f, HalfSize),
            AgentRadius = 0.45f,
            AgentHeight = 1.9f,
        };
        World.GetOrAddSystem<NavigationWorld>().BakeFromStaticColliders(input);
    }
}
