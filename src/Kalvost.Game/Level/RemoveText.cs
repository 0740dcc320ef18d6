using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>
/// Keeps a message line short-lived: the line is cleared 3 s after it went from empty to
/// non-empty, even when another message replaced the first meanwhile.
/// </summary>
public class RemoveText : Behaviour
{
    /// <summary>Seconds a message stays.</summary>
    public const float Delay = 3f;

    public Text? text;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (text is null) return;
        // the first pending clear is the one that counts, so one is enough
        if (text.Content.Length > 0)
        {
            if (!IsInvoking(nameof(RemoveTextFunc))) Invoke(nameof(RemoveTextFunc), Delay);
        }
        else if (IsInvoking(nameof(RemoveTextFunc)))
        {
            CancelInvoke(nameof(RemoveTextFunc));
        }
    }

    public void RemoveTextFunc()
    {
        if (text is not null) text.Content = string.Empty;
    }
}
