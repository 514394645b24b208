namespace Balldrop.Game;

/// <summary>One pending toast: its text and how long it stays on screen.</summary>
public readonly record struct AToast(string msg, float time);
