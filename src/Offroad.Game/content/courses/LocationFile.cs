using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>One location as its course file describes it: how its ground is made, what stands on it, and every mission it holds.</summary>
public sealed record LocationFile(
    string file,
    string location,
    int seed,
    TerrainSpec terrain,
    float? waterLevel,
    LookSpec look,
    PropsSpec props,
    IReadOnlyList<TrackSpec> tracks,
    IReadOnlyList<JumpSpec> jumps,
    IReadOnlyList<NetworkSpec> networks,
    IReadOnlyList<RampSpec> ramps,
    IReadOnlyList<BlockSpec> blocks,
    PlaceSpec free,
    IReadOnlyList<PlaceSpec> starts,
    ViewSpec view,
    IReadOnlyList<MissionSpec> missions)
{
    /// <summary>Where each part of the file was read, for the line of a problem found later.</summary>
    public SourceLines lines { get; init; } = SourceLines.None;
}

/// <summary>The natural ground: a shape by name, its height in metres and the size of its features.</summary>
public sealed record TerrainSpec(string shape, float height, float scale);

public sealed record LookSpec(
    Color sky, Color fog, float fogStart, float fogEnd, Color sun, Color ambient,
    Color groundLow, Color groundHigh, Color rock, Color track, float lowHeight, float highHeight);

/// <summary>What grows or lies about: a tree kind ("none" for bare ground), how many trees and how many rocks.</summary>
public sealed record PropsSpec(string trees, int treeCount, int rockCount);

/// <summary>Distance ranges along a track, in metres from its first point.</summary>
public readonly record struct Span(float from, float to)
{
    public bool contains(float distance) => distance >= from && distance <= to;
}

/// <summary>A road: where it runs, how wide it is, how steeply it banks in turns, where it fords water and crosses on a bridge.</summary>
public sealed record TrackSpec(string name, float width, float bank, IReadOnlyList<Vector2> points, IReadOnlyList<Span> fords, IReadOnlyList<Span> bridges);

/// <summary>
/// A jump: a run-up towards the heading, a ramp, a gap of water or a drop, and a landing of a limited
/// length on the ground or on a bridge, with more of the gap past it (the overrun) before the far bank.
/// </summary>
public sealed record JumpSpec(string name, Vector2 at, float heading, float runUp, float rampLength, float rampHeight, float gap, string gapKind, string landing,
    float landingLength, float overrun);

public sealed record BornSpec(string name, Vector2 at, IReadOnlyList<string> near);

/// <summary>The places a checkpoint hunt's gates appear, each naming the places a gate may appear next.</summary>
public sealed record NetworkSpec(string name, IReadOnlyList<BornSpec> positions);

public sealed record RampSpec(Vector2 at, float heading, float width, float length, float height);

public sealed record BlockSpec(Vector2 at, float heading, Vector3 size);

/// <summary>A spot on the ground and the heading of whoever starts there.</summary>
public sealed record PlaceSpec(Vector2 at, float heading);

/// <summary>Where a picture of the location is taken from, and what it looks at.</summary>
public sealed record ViewSpec(Vector3 from, Vector3 to);

/// <summary>One vehicle's mission on this location.</summary>
public abstract record MissionSpec(string vehicle, int level)
{
    public string label => vehicle + " " + level;
}

/// <summary>A course along a track, from one distance to another, with gates at distances (none for a race).</summary>
public sealed record TrackMission(string vehicle, int level, string track, float from, float to, IReadOnlyList<float> gates) : MissionSpec(vehicle, level);

public sealed record JumpMission(string vehicle, int level, string jump) : MissionSpec(vehicle, level);

/// <summary>A hunt over a network, from a start whose first gate appears at one of the named places.</summary>
public sealed record HuntMission(string vehicle, int level, string network, PlaceSpec start, IReadOnlyList<string> first) : MissionSpec(vehicle, level);
