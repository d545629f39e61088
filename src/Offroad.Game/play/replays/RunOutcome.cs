using System.Globalization;
using Offroad.Engine;

namespace Offroad.Game.Play.Replays;

/// <summary>How the current level's run stands: the outcome a finished run is judged and recorded by.</summary>
public static class RunOutcome
{
    public static ReplayOutcome now()
    {
        var manager = GameManager.instance;
        return new ReplayOutcome(manager.isWin, manager.isWin ? manager.winStarCount : 0, MathF.Round(Time.Now - manager.gameStartTime, 2), poseHash());
    }

    /// <summary>FNV-1a over the bits of the vehicle's position and rotation: equal only when the runs ended exactly alike.</summary>
    public static string poseHash()
    {
        if (GameScript.instance?.currentVehicleController is not { } vehicle)
            return "";
        var (p, r) = (vehicle.Transform.Position, vehicle.Transform.Rotation);
        var hash = 14695981039346656037UL;
        foreach (var value in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
