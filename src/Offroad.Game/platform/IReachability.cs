namespace Offroad.Game.Platform;

/// <summary>Whether the device can reach a network at all.</summary>
public interface IReachability
{
    bool isReachable { get; }
}
