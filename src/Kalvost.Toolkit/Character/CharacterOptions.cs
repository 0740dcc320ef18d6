using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character;

/// <summary>Choices for <see cref="CharacterFactory.Create"/>.</summary>
public sealed class CharacterOptions
{
    /// <summary>Firearm components (shooter manager, ammunition, combined input) besides melee.</summary>
    public bool Shooter = true;

    /// <summary>The animator's controller; the character framework's default when null.</summary>
    public AnimatorController? Controller;

    public ICharacterInputSource? Input;

    /// <summary>The names the character's components read from <see cref="Input"/>.</summary>
    public CharacterInputNames InputNames = new();

    /// <summary>Adds the body the character moves with; a physics capsule (<see cref="CharacterMoverMotor"/>) when null.</summary>
    public Func<GameObject, ICharacterMotor>? Motor;

    /// <summary>Subclasses to build instead of the framework's own components.</summary>
    public CharacterComponentTypes Types = new();

    public string Tag = "Untagged";
    public int Layer;
    public float MaxHealth = 100f;
}
