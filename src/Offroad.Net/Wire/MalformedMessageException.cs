namespace Offroad.Net.Wire;

/// <summary>A message that does not read as the protocol says: short, too long, a bad tag or a bad value.</summary>
internal sealed class MalformedMessageException(string message) : Exception(message);
