namespace Noctaris.Engine.Platform;

/// <summary>The button the player pressed on an alert: which alert, which button, and its label.</summary>
public readonly record struct AlertAnswer(int AlertId, int ButtonIndex, string Label);
