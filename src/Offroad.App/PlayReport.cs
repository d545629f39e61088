/*
 * Collects what a run of the window did into a flat record that the source-generated context can
 * write as camel-case JSON. Watch.Look notes where the vehicle first appeared, and Make later
 * compares that with the state at the end.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Play;

namespace Offroad.App;

/// <summary>What a timed run of the window did, printed as one JSON line when it ends: for tests and demos.</summary>
internal sealed record PlayReport(
    int Frames,
    float Seconds,
    string Vehicle,
    float[] Start,
    float[] Position,
    float Distance,
    bool Paused,
    float TimeScale,
    bool Finished,
    bool Won,
    bool WinMenuShown)
{
    /// <summary>Watches the player's vehicle from where it was first seen.</summary>
    internal sealed class Watch
    {
        private Vector3? start;

        public void Look()
        {
            // Only the first sighting is kept, so Look can be called repeatedly and does nothing
            // until a vehicle exists.
            if (start == null && GameScript.instance?.currentVehicleController is { } vehicle)
                start = vehicle.Transform.Position;
        }

        public PlayReport Make(int frames, float seconds)
        {
            var vehicle = GameScript.instance?.currentVehicleController;
            // Without a vehicle now, the start stands in and the distance is 0; if none was ever
            // seen, both points are the origin. Distance is a straight line between the unrounded
            // points.
            var position = vehicle?.Transform.Position ?? start ?? Vector3.Zero;
            var from = start ?? position;
            var manager = GameManager.instance;
            return new PlayReport(frames, MathF.Round(seconds, 2), vehicle?.GameObject.Name ?? "", Array(from), Array(position),
                MathF.Round(Vector3.Distance(from, position), 2), InputManager.pause, Time.TimeScale, manager.isGameFinished, manager.isWin,
                GameObject.Find("WinMenu") != null);
        }

        private static float[] Array(Vector3 v) => [MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2)];
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PlayReport))]
internal sealed partial class PlayReportJson : JsonSerializerContext;
