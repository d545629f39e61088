namespace Offroad.Engine;

/// <summary>What the player should be told about the store, once each time it happens.</summary>
public enum StoreNotice
{
    None,

    /// <summary>The file was damaged; it was moved aside and the last good copy took its place.</summary>
    Restored,

    /// <summary>The file was damaged and no good copy was left, so saved values are gone.</summary>
    StartedEmpty,

    /// <summary>Writes fail (full disk, read-only folder, a lock); they are kept and saved when the store accepts them.</summary>
    CannotSave,

    /// <summary>The store accepts writes again and everything kept has been saved.</summary>
    SavingAgain,

    /// <summary>Another game has the same store open.</summary>
    InUse,
}
