/*
 * Assembles the object tree that the review dialog script drives and hands it the parts it
 * switches. The script sits on the root, outside the panel it shows and hides, so hiding the panel
 * does not switch off the script. Question and thanks line are siblings under the panel, so either
 * can show without the other.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Hud;

/// <summary>
/// Builds the review question, hidden: a touch-blocking panel, five star buttons, "NOT NOW" and the thanks
/// line. The panel stands farther back than the outer buttons, as pictures are stacked by distance.
/// </summary>
internal static class ReviewPanel
{
    /// <summary>
    /// Wider than the 0.11 star buttons, which leaves a gap of 0.02 between neighbours.
    /// </summary>
    private const float starSpacing = 0.13f;

    private static readonly Color starColour = new(1f, 0.82f, 0.1f);

    public static ReviewDialogScript build(Transform parent, Vector3 localPosition, GameObject winMenu)
    {
        var root = OverlayParts.group(parent, "ReviewDialog", localPosition);
        var panel = OverlayParts.group(root.Transform, "ReviewPanel", Vector3.Zero, active: false);
        PopupMenus.centred(panel, parent.GameObject.GetComponent<Camera>());
        OverlayParts.backdrop(panel.Transform, new Vector2(0.9f, 0.5f), behind: 0.5f, blocksTouches: true, new Color(0.1f, 0.12f, 0.18f, 0.97f));

        var question = OverlayParts.group(panel.Transform, "ReviewQuestion", Vector3.Zero);
        var at = question.Transform;
        OverlayParts.label(at, "ReviewTitle", new(0, 0.16f), 0.05f, "ENJOYING THE RIDE?");
        OverlayParts.label(at, "ReviewAsk", new(0, 0.09f), 0.03f, "Rate the game", new Color(0.85f, 0.88f, 0.92f));
        for (var stars = 1; stars <= 5; stars++)
        {
            // Star 3 is the middle: star 1 lands at x = -2 × 0.13 = -0.26 and star 5 at 0.26. The
            // name has to come from starButton, because the script compares taps with it.
            var button = OverlayParts.button(at, ReviewDialogScript.starButton(stars), new((stars - 3) * starSpacing, -0.02f), new(0.11f, 0.11f), "");
            OverlayParts.picture(button.Transform, "ReviewStarPicture", StarRow.star(0.045f), starColour, new Vector3(0, 0, -0.002f));
        }

        OverlayParts.button(at, ReviewDialogScript.notNowButton, new(0, -0.16f), new(0.3f, 0.08f), "NOT NOW");
        var thanks = OverlayParts.label(panel.Transform, "ReviewThanks", Vector2.Zero, 0.045f, "", starColour);
        // Off and empty until a rating is given; the script then writes the text and shows the
        // line for its thanks time.
        thanks.GameObject.SetActive(false);
        return root.AddComponent(new ReviewDialogScript { winMenu = winMenu, panel = panel, question = question, thanks = thanks });
    }
}
