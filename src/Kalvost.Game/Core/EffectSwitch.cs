using Kalvost.Engine.Quality;

namespace Kalvost.Game.Core;

/// <summary>
/// One screen-effect switch of the settings screens: the renderer's effect, the label its button shows,
/// the key the menu and level switches save it under, and the key of the toggle panel's own copy (null
/// where the panel has no toggle for it).
/// </summary>
public sealed record EffectSwitch(PostEffect Effect, string Label, string PrefKey, string? PanelPrefKey);
