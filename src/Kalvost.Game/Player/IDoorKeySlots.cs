namespace Kalvost.Game.Player;

/// <summary>
/// The inventory as a locked door sees it: the slots it searches, in order, for its key.
/// </summary>
public interface IDoorKeySlots
{
    /// <summary>
    /// Empties the first slot whose item is named <paramref name="itemName"/> (keeping the free-slot
    /// count right) and says whether there was one. Other slots with the same item stay full.
    /// </summary>
    bool UseFirstKey(string itemName);
}
