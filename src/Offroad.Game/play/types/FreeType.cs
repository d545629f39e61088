namespace Offroad.Game.Play;

/// <summary>Free ride: never won; it ends only by a crash or water.</summary>
public sealed class FreeType : AbstractType;
