namespace Clearway.Engine.Services;

/// <summary>A notification channel: notifications are grouped under one, and the player can mute it as a whole.</summary>
/// <param name="Id">The channel's id.</param>
/// <param name="Name">The name the player sees.</param>
/// <param name="Description">What the channel is for, as the player sees it.</param>
public sealed record NotificationChannel(string Id, string Name, string Description);
