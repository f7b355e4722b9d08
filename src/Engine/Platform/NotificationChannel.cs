namespace Noctaris.Engine.Platform;

/// <summary>A channel local notifications are posted into (the OS lets the player mute each one).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, string Group, bool Vibration);
