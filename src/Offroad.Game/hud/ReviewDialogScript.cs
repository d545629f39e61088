using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Platform;

namespace Offroad.Game.Hud;

/// <summary>
/// Puts a waiting review question on the win menu's place once its stars have lit, takes the answer from
/// its buttons, thanks a rating, and gives the win menu back. The win menu freezes game time, so all of
/// this runs on unscaled time. The win menu steps aside meanwhile: interface texts draw over every picture.
/// </summary>
public sealed class ReviewDialogScript : Behaviour
{
    public const string notNowButton = "ReviewNotNow";

    /// <summary>Seconds the win menu shows on its own first, enough for its three stars to light.</summary>
    public const float questionDelay = 2f;

    public const float thanksSeconds = 1.5f;

    public GameObject? winMenu { get; set; }

    /// <summary>Holds the backdrop, the question and the thanks.</summary>
    public GameObject? panel { get; set; }

    public GameObject? question { get; set; }

    public TextMesh? thanks { get; set; }

    private float? winMenuShownAt;
    private bool inWinMenusPlace;
    private float thanksUntil = float.NegativeInfinity;

    public static string starButton(int stars) => "ReviewStar" + stars.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static ReviewDialog? dialog => GamePlatform.current.appReview as ReviewDialog;

    protected override void Update()
    {
        if (!inWinMenusPlace || dialog is not { isAsking: true } asking)
            return;
        var clicked = InputManager.clickedButton;
        if (clicked == notNowButton)
        {
            InputManager.clickedButton = "";
            asking.notNow();
            return;
        }

        for (var stars = 1; stars <= 5; stars++)
        {
            if (clicked != starButton(stars))
                continue;
            InputManager.clickedButton = "";
            asking.rate(stars);
            thank(stars);
            return;
        }
    }

    // After the popups' scheduled calls, so the win menu never shows for a frame under the question.
    protected override void LateUpdate()
    {
        if (!inWinMenusPlace && !takeWinMenusPlace())
            return;
        var thanking = Time.UnscaledNow < thanksUntil;
        var waiting = dialog is { isAsking: true };
        show(question, waiting);
        show(thanks?.GameObject, thanking);
        if (waiting || thanking)
            return;
        inWinMenusPlace = false;
        show(panel, false);
        show(winMenu, true);
    }

    private bool takeWinMenusPlace()
    {
        if (winMenu is not { ActiveSelf: true } || dialog is not { isAsking: true })
        {
            winMenuShownAt = null;
            return false;
        }

        winMenuShownAt ??= Time.UnscaledNow;
        if (Time.UnscaledNow - winMenuShownAt < questionDelay)
            return false;
        inWinMenusPlace = true;
        show(winMenu, false);
        show(panel, true);
        return true;
    }

    private void thank(int stars)
    {
        if (thanks != null)
            thanks.Text = stars == 1 ? "THANKS FOR YOUR STAR!" : $"THANKS FOR YOUR {stars} STARS!";
        thanksUntil = Time.UnscaledNow + thanksSeconds;
    }

    private static void show(GameObject? part, bool visible)
    {
        if (part != null && part.ActiveSelf != visible)
            part.SetActive(visible);
    }
}
