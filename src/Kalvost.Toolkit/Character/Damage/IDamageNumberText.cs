using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Toolkit.Character.Damage;

/// <summary>A text component that a floating damage number writes to (any text renderer can implement it).</summary>
public interface IDamageNumberText
{
    void SetText(string text);

    void SetGradient(TextGradient? gradient);
}
