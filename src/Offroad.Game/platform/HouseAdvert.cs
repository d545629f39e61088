using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>One card of the game's own adverts: a vehicle or a location, with the colours its picture is drawn in.</summary>
public sealed record HouseAdvert(string title, string subtitle, string line, bool isVehicle, Color sky, Color ground, Color feature);
