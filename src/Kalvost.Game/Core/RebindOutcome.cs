using Kalvost.Engine.Input;

namespace Kalvost.Game.Core;

/// <summary>
/// What a rebinding did: bound, swapped with the action that held the key (<see cref="Other"/>
/// now has <see cref="OldKey"/>), or refused because a shortcut of the game keeps the key.
/// </summary>
public sealed record RebindOutcome(RebindResult Result, string Action, KeyCode Key, string? Other = null, KeyCode OldKey = KeyCode.None);
