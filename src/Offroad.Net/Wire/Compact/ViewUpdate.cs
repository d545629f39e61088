namespace Offroad.Net.Wire.Compact;

/// <summary>What became of one view's update read from a datagram.</summary>
internal enum UpdateStatus
{
    /// <summary>Newer than any applied before: apply it.</summary>
    Fresh,

    /// <summary>Decoded, but an update of a later datagram was applied already: the view keeps it only as a baseline.</summary>
    Stale,

    /// <summary>Built on an update this end does not hold; dropped. A sound sender never causes it.</summary>
    MissingBaseline,

    /// <summary>A full update whose kinds differ from the layout the view was fixed with; refused.</summary>
    WrongLayout,
}

/// <summary>One view's update as read: which view, how many values were written to the caller's span, and whether to apply them.</summary>
internal readonly record struct ViewUpdate(int ViewId, int Count, UpdateStatus Status)
{
    public bool IsFresh => Status == UpdateStatus.Fresh;
}
