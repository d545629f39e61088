namespace Offroad.Game.Play;

/// <summary>The arena: never won by the rules; a game ends when a vehicle is destroyed.</summary>
public sealed class OnlineType : AbstractType
{
    public override void gameStart() => GameManager.showHint("Destroy enemy vehicles!");
}
