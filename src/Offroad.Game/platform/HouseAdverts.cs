using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>
/// The game's own adverts: full-screen cards for its vehicles and locations, shown in turn. None is ready
/// on the player's first look at the menu, nor within a minute of the last one.
/// </summary>
public sealed class HouseAdverts : IAdvertising
{
    public const string menuSceneName = "menu";

    /// <summary>Seconds of real time between two cards, paused or not.</summary>
    public const double restSeconds = 60;

    private readonly GameClock clock;
    private readonly IReadOnlyList<HouseAdvert> cards;
    private int menuVisits;
    private bool inFirstMenuVisit;
    private double? lastShownAt;
    private int nextCard;

    /// <summary>Counts the menu's visits from now on; made while the menu is being built, it counts that visit too.</summary>
    public HouseAdverts(Runtime runtime)
    {
        clock = runtime.Clock;
        cards = HouseAdvertCards.all();
        runtime.Scenes.Activated += onSceneActivated;
        if (runtime.Scenes.ActiveSceneName == menuSceneName)
            onSceneActivated(menuSceneName);
    }

    /// <summary>The card on screen until the player closes it; null when there is none.</summary>
    public HouseAdvert? shownCard { get; private set; }

    public bool isInterstitialReady()
    {
        if (inFirstMenuVisit)
            return false;
        return lastShownAt is not { } shown || clock.UnscaledTime - shown >= restSeconds;
    }

    public void showInterstitial()
    {
        shownCard = cards[nextCard];
        nextCard = (nextCard + 1) % cards.Count;
        lastShownAt = clock.UnscaledTime;
    }

    public void close() => shownCard = null;

    private void onSceneActivated(string name)
    {
        if (name == menuSceneName)
            menuVisits++;
        inFirstMenuVisit = name == menuSceneName && menuVisits == 1;
    }
}
