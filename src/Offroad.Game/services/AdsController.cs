using Offroad.Game.Platform;

namespace Offroad.Game.Services;

/// <summary>The one place that asks for a full-screen advert and tells analytics how it went.</summary>
public static class AdsController
{
    /// <summary>Called once at start-up; the service needs nothing from the game but to be there before the first menu.</summary>
    public static void init() => _ = GamePlatform.current.advertising;

    /// <summary>Shows an advert if one is ready; nothing is retried or queued, and the caller goes on at once.</summary>
    public static void loadAndShowInterstitial()
    {
        var advertising = GamePlatform.current.advertising;
        if (!advertising.isInterstitialReady())
        {
            NativeController.trackEvent("kavu_ad_failed");
            return;
        }

        advertising.showInterstitial();
        NativeController.trackEvent("kavu_ad_shown");
    }
}
