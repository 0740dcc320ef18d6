/*
 * Keeps one page object active to match the animator's state on layer 0, polling it in LateUpdate
 * and touching the pages only when the answer changes.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Content;

/// <summary>Shows the level page whose state the carousel's animator is in ("Page0" to "Page4").</summary>
public sealed class CarouselPages : Behaviour
{
    public GameObject[] Pages = Array.Empty<GameObject>();

    private Animator? _animator;
    /// <summary>
    /// No page has index -1, so the first LateUpdate always applies the active flags.
    /// </summary>
    private int _shown = -1;
    private string[] _stateNames = Array.Empty<string>();

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _stateNames = new string[Pages.Length];
        for (int p = 0; p < Pages.Length; p++) _stateNames[p] = "Page" + p;
    }

    protected override void LateUpdate()
    {
        if (_animator is null || Pages.Length == 0) return;
        // During a transition the target state counts, so the page swaps as the move begins.
        var info = _animator.IsInTransition(0) ? _animator.GetNextAnimatorStateInfo(0) : _animator.GetCurrentAnimatorStateInfo(0);
        // A state that matches no name falls back to page 0.
        int page = 0;
        for (int p = 0; p < _stateNames.Length; p++)
            if (info.IsName(_stateNames[p])) page = p;
        if (page == _shown) return;
        _shown = page;
        for (int p = 0; p < Pages.Length; p++) Pages[p].SetActive(p == page);
    }
}
