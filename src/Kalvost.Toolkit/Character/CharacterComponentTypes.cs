using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Which class <see cref="CharacterFactory"/> makes for each replaceable component, so a game can
/// build the same character from its own subclasses (networked ones, for example).
/// </summary>
public sealed class CharacterComponentTypes
{
    public Type Controller = typeof(ThirdPersonController);
    public Type MeleeManager = typeof(MeleeManager);
    public Type MeleeInput = typeof(MeleeCombatInput);
    public Type ShooterMeleeInput = typeof(ShooterMeleeInput);
    public Type ShooterManager = typeof(ShooterManager);
    public Type AimCanvas = typeof(ControlAimCanvas);
    public Type LadderAction = typeof(LadderAction);
    public Type GenericAction = typeof(GenericAction);

    internal static T Make<T>(Type type) where T : class
    {
        if (!typeof(T).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot stand in for {typeof(T).Name}.", nameof(type));
        return (T)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type.Name} has no public parameterless constructor.", nameof(type)));
    }
}
