using Offroad.Engine;

namespace Offroad.App.Devices;

/// <summary>
/// Turns the left stick into single menu steps: a push past most of its travel is one step, and the stick
/// must come back near the middle before it steps again, so a held push does not race through a menu.
/// </summary>
internal sealed class StickSteps
{
    private const float Push = 0.6f;
    private const float Rest = 0.3f;

    private bool pushed;

    /// <param name="x">Sideways, −1 (left) to 1 (right).</param>
    /// <param name="y">Down is positive, as pads report it.</param>
    public MenuCommand? Update(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Rest)
        {
            pushed = false;
            return null;
        }

        if (pushed || MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Push)
            return null;
        pushed = true;
        if (MathF.Abs(x) > MathF.Abs(y))
            return x < 0 ? MenuCommand.Left : MenuCommand.Right;
        return y < 0 ? MenuCommand.Up : MenuCommand.Down;
    }
}
