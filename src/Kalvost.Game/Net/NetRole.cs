namespace Kalvost.Game.Net;

/// <summary>How this peer stands to a networked player object: not in a match, its owner, or showing a copy.</summary>
public enum NetRole
{
    Offline = 0,
    Owner = 1,
    Copy = 2,
}
