using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>Review requests noted in the log, for runs without the in-game review dialog (headless runs, tests).</summary>
public sealed class LoggedAppReview : IAppReview
{
    public int requests { get; private set; }

    public void requestReview()
    {
        requests++;
        Runtime.Current.Log.Info("review requested");
    }
}
