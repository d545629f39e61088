namespace Offroad.Game.Platform;

/// <summary>The advertising service: full-screen adverts between games, with no placement named.</summary>
public interface IAdvertising
{
    bool isInterstitialReady();

    /// <summary>Puts the advert on screen; it stays until the player closes it.</summary>
    void showInterstitial();
}
