namespace Clearway.Engine.Services;

/// <summary>Receives one ad event: its code (see <see cref="AdEventCode"/>) and the error that came with it.</summary>
public delegate void AdEventCallback(int eventCode, AdError error);
