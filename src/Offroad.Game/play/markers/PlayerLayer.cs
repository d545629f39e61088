using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Markers know the player's vehicle by its physics layer.</summary>
internal static class PlayerLayer
{
    public static bool holds(Collider other) => other.GameObject.Layer == Layers.NameToLayer("Player");
}
