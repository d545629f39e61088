using Offroad.Engine;
using Offroad.Game.Hud;

namespace Offroad.Game.Services;

/// <summary>Tells the player on the hint line what happened to the saved progress, each event once.</summary>
public static class ProgressNotices
{
    public static string text(StoreNotice notice) => notice switch
    {
        StoreNotice.Restored => "Saved progress was damaged and has been restored from its last good copy.",
        StoreNotice.StartedEmpty => "Saved progress was damaged beyond repair; progress starts anew.",
        StoreNotice.CannotSave => "Progress cannot be saved now (disk full or folder read-only); it is kept and saved when it can be.",
        StoreNotice.SavingAgain => "Progress is being saved again.",
        StoreNotice.InUse => "Another game is running on this data folder; close it, or progress may be overwritten.",
        _ => "",
    };

    /// <summary>Shows what the store has to say; notices wait while no hint line is there to show them.</summary>
    public static void show()
    {
        if (HintTextScript.instance == null)
            return;
        var store = Runtime.Current.Store;
        var hint = "";
        for (var notice = store.TakeNotice(); notice != StoreNotice.None; notice = store.TakeNotice())
            hint = hint == "" ? text(notice) : hint + "\n" + text(notice);
        if (hint != "")
            HintTextScript.showHint(hint);
    }
}
