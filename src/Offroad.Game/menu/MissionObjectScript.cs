using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>
/// A mission object, named by its level index ("0" … "6"). In a level scene it holds one course;
/// in the menu it is that level's icon.
/// </summary>
public sealed class MissionObjectScript : Behaviour;
