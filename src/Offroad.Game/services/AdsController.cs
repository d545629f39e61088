namespace Offroad.Game.Services;

/// <summary>Where the menu asks for adverts; the house adverts answer here once they exist.</summary>
public static class AdsController
{
    public static void init()
    {
    }

    public static void loadAndShowInterstitial()
    {
    }
}
