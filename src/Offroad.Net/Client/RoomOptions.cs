namespace Offroad.Net;

/// <summary>A new room's options; MaxPlayers 0 takes the server's largest room.</summary>
public sealed record RoomOptions(byte MaxPlayers, bool IsOpen = true, bool IsVisible = true, bool CleanupCacheOnLeave = true);
