using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>Finds the animator a character component drives: on its object, then below it, then above it.</summary>
public static class CharacterAnimatorLookup
{
    public static ICharacterAnimator? Find(GameObject go)
        => go.GetComponent<ICharacterAnimator>() ?? go.GetComponentInChildren<ICharacterAnimator>(true) ?? go.GetComponentInParent<ICharacterAnimator>();
}
