using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Platform;

namespace Offroad.Game.Hud;

/// <summary>
/// Puts the review question over the win menu while it waits for an answer, and takes the answer from
/// its buttons. The win menu freezes game time, so the thanks that follow stay on unscaled time.
/// </summary>
public sealed class ReviewDialogScript : Behaviour
{
    public const string notNowButton = "ReviewNotNow";
    public const float thanksSeconds = 1.5f;

    public GameObject? winMenu { get; set; }

    /// <summary>Holds the backdrop, the question and the thanks.</summary>
    public GameObject? panel { get; set; }

    public GameObject? question { get; set; }

    public TextMesh? thanks { get; set; }

    private float thanksUntil = float.NegativeInfinity;

    public static string starButton(int stars) => "ReviewStar" + stars.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static ReviewDialog? dialog => GamePlatform.current.appReview as ReviewDialog;

    private bool asking => dialog is { isAsking: true } && winMenu is { ActiveInHierarchy: true };

    protected override void Update()
    {
        if (!asking || dialog is not { } answering)
            return;
        var clicked = InputManager.clickedButton;
        if (clicked == notNowButton)
        {
            InputManager.clickedButton = "";
            answering.notNow();
            return;
        }

        for (var stars = 1; stars <= 5; stars++)
        {
            if (clicked != starButton(stars))
                continue;
            InputManager.clickedButton = "";
            answering.rate(stars);
            thank(stars);
            return;
        }
    }

    protected override void LateUpdate()
    {
        var thanking = Time.UnscaledNow < thanksUntil;
        var showQuestion = asking && !thanking;
        if (question != null && question.ActiveSelf != showQuestion)
            question.SetActive(showQuestion);
        if (thanks != null && thanks.GameObject.ActiveSelf != thanking)
            thanks.GameObject.SetActive(thanking);
        var showPanel = showQuestion || thanking;
        if (panel != null && panel.ActiveSelf != showPanel)
            panel.SetActive(showPanel);
    }

    private void thank(int stars)
    {
        if (thanks != null)
            thanks.Text = stars == 1 ? "THANKS FOR YOUR STAR!" : $"THANKS FOR YOUR {stars} STARS!";
        thanksUntil = Time.UnscaledNow + thanksSeconds;
    }
}
