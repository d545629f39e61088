namespace Offroad.Net.Wire;

/// <summary>Bounds a reader enforces on what one message may hold.</summary>
internal sealed record WireLimits(int MaxStringBytes, int MaxValues)
{
    /// <summary>What the client accepts from the server: roomy, but still bounded.</summary>
    public static readonly WireLimits Client = new(1024, 255);
}
