using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Damage;

/// <summary>A floating damage number: the template copied per hit (holding a text component) and how long a copy lives.</summary>
public sealed class DamageNumberEffect
{
    public GameObject? Template;
    public float Lifetime = 2f;

    public DamageNumberEffect() { }

    public DamageNumberEffect(GameObject? template, float lifetime = 2f)
    {
        Template = template;
        Lifetime = lifetime;
    }
}
