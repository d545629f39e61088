namespace Offroad.Game.Platform;

/// <summary>The platform's rate-the-game facility; whether and how it asks is its own decision.</summary>
public interface IAppReview
{
    void requestReview();
}
