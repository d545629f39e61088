/*
 * Passes InputManager.forward to PedalScript, which shrinks the picture while it equals 1.
 */
namespace Offroad.Game.Controls;

public sealed class GasPedalScript : PedalScript
{
    protected override float pedalValue => InputManager.forward;
}
