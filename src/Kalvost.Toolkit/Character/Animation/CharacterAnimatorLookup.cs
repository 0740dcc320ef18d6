using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>
/// Finds the animator a character component drives: an engine <see cref="Animator"/> (wrapped) or
/// another <see cref="ICharacterAnimator"/>, on the object, then below it, then above it.
/// </summary>
public static class CharacterAnimatorLookup
{
    public static ICharacterAnimator? Find(GameObject go)
    {
        var engine = go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>(true) ?? go.GetComponentInParent<Animator>();
        if (engine is not null) return new AnimatorAdapter(engine);
        return go.GetComponent<ICharacterAnimator>() ?? go.GetComponentInChildren<ICharacterAnimator>(true) ?? go.GetComponentInParent<ICharacterAnimator>();
    }
}
