using Offroad.Game.Platform;

namespace Offroad.Game.Services;

public static class RateUsUtil
{
    /// <summary>Asks the platform to ask the player for a review.</summary>
    public static void showDialog() => GamePlatform.current.appReview.requestReview();
}
