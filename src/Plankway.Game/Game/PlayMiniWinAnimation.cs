namespace Plankway.Game;

/// <summary>Handler for the mini-game's prize landing: no payload, no result.</summary>
public delegate void PlayMiniWinAnimation();
