using Kalvost.Networking;
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Game.Net;

/// <summary>An emote button whose animation every peer plays, sent through the view of the character it controls.</summary>
public class NET_GenericAnimation : GenericAnimation
{
    public override void PlayAnimation()
    {
        TriggeredOnce = true;
        OnPlayAnimation.Invoke();
        var view = Controller is { IsDestroyed: false } c ? c.GetComponent<NetView>() : GetComponent<NetView>();
        NetAnimatorCalls.CrossFade(view, Animator, AnimationClip, 0.1f);
    }
}
