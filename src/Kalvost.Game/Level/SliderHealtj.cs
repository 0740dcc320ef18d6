using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;

namespace Kalvost.Game.Level;

/// <summary>An enemy's health bar: the slider on this object follows the enemy's health every frame.</summary>
public class SliderHealtj : Behaviour
{
    public EnemyAI? troll;
    public Slider? slider;

    protected override void Start() => slider ??= GetComponent<Slider>();

    protected override void Update()
    {
        if (slider is not null && troll is not null && !troll.IsDestroyed) slider.Value = troll.health;
    }
}
