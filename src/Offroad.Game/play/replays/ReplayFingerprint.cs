using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;

namespace Offroad.Game.Play.Replays;

/// <summary>
/// What a run's physics depend on, boiled down to one value: equal fingerprints replay alike. It covers the
/// vehicle's tuning and the mission's rules, the course file and the seed; a change to the physics code
/// itself is marked by <see cref="physicsVersion"/>.
/// </summary>
public static class ReplayFingerprint
{
    /// <summary>Raise this with any change to the engine's stepping, the vehicle component or the models' bodies and wheels.</summary>
    public const int physicsVersion = 1;

    /// <param name="courseFolder">The folder of edited course files the run reads, if any.</param>
    public static string of(string vehicle, int level, int seed, string? courseFolder = null)
    {
        var ratings = Vehicles.instance.getByName(vehicle) ?? throw new ArgumentException($"unknown vehicle \"{vehicle}\"");
        var group = Levels.instance.levelGroups.GetValueOrDefault(vehicle);
        var mission = group != null && level >= 0 && level < group.Count ? group.GetAt(level).Value : throw new ArgumentException($"{vehicle} has no level {level}");
        var tuned = new VehicleController();
        VehicleTuning.apply(tuned, ratings);
        var text = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"{physicsVersion}|{vehicle}|{level}|{seed}|{GameClock.FixedStep:R}|")
            .Append(CultureInfo.InvariantCulture, $"{tuned.MaxBrakeForce:R}|{tuned.BrakeAssistRatio:R}|{tuned.BrakeAssist}|{tuned.MaxDriveForce:R}|{tuned.MaxForwardSpeed:R}|")
            .Append(CultureInfo.InvariantCulture, $"{tuned.MaxReverseSpeed:R}|{tuned.CenterOfMassHeightOffset:R}|{tuned.TractionControlRatio:R}|{tuned.TractionControl}|")
            .Append(CultureInfo.InvariantCulture, $"{tuned.Grip:R}|{tuned.AirControl:R}|{tuned.DragCoefficient:R}|{tuned.WheelPositionMode}|")
            .Append(CultureInfo.InvariantCulture, $"{mission.gameType}|{mission.scene}|{mission.goodFinishTime:R}|{mission.gameTimeLimit:R}|{mission.checkPointTimeToAdd:R}|{mission.neededCheckpointsCount}|")
            .Append(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(courseText(mission.scene, courseFolder)))));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))[..16]).ToLowerInvariant();
    }

    /// <summary>The course file the run plays: the edited one where the folder holds it, else the shipped one.</summary>
    private static string courseText(string location, string? folder)
    {
        var edited = folder == null ? null : Path.Combine(folder, CourseFiles.fileName(location));
        return edited != null && File.Exists(edited) ? File.ReadAllText(edited) : CourseFiles.text(location);
    }
}
