/*
 * Passes InputManager.reverse to PedalScript, which shrinks the picture while it equals 1.
 */
namespace Offroad.Game.Controls;

public sealed class ReversePedalScript : PedalScript
{
    protected override float pedalValue => InputManager.reverse;
}
