using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;
using Offroad.Game.Platform;

namespace Offroad.Game.Hud;

/// <summary>
/// Shows the house advert on screen while there is one, and closes it from its close button: a tap in a
/// level, or a menu tap forwarded by the button. The advert outlives scenes, so each scene's card picks it up.
/// </summary>
public sealed class AdvertCardScript : UIElement
{
    public const string closeButton = "AdvertClose";

    public GameObject? card { get; set; }

    public TextMesh? title { get; set; }

    public TextMesh? subtitle { get; set; }

    public TextMesh? line { get; set; }

    public GameObject? vehiclePicture { get; set; }

    public GameObject? locationPicture { get; set; }

    public MeshRenderer? sky { get; set; }

    public MeshRenderer? ground { get; set; }

    /// <summary>The vehicle's paint or the location's landmark, whichever the card shows.</summary>
    public List<MeshRenderer> features { get; } = [];

    private HouseAdvert? drawn;

    private static HouseAdverts? adverts => GamePlatform.current.advertising as HouseAdverts;

    public bool isShowing => adverts?.shownCard != null;

    public void close()
    {
        adverts?.close();
        showCurrent();
    }

    public override void notifyClickOnButton(string buttonName)
    {
        if (buttonName == closeButton)
            close();
    }

    protected override void Update()
    {
        if (InputManager.clickedButton != closeButton)
            return;
        InputManager.clickedButton = "";
        close();
    }

    // After every update, so that a card shown during this frame is on screen in it.
    protected override void LateUpdate() => showCurrent();

    private void showCurrent()
    {
        var shown = adverts?.shownCard;
        if (card != null && card.ActiveSelf != (shown != null))
            card.SetActive(shown != null);
        if (shown == null || shown == drawn)
            return;
        drawn = shown;
        draw(shown);
    }

    private void draw(HouseAdvert advert)
    {
        setText(title, advert.title);
        setText(subtitle, advert.subtitle);
        setText(line, advert.line);
        vehiclePicture?.SetActive(advert.isVehicle);
        locationPicture?.SetActive(!advert.isVehicle);
        paint(sky, advert.sky);
        paint(ground, advert.ground);
        foreach (var feature in features)
            paint(feature, advert.feature);
    }

    private static void setText(TextMesh? text, string value)
    {
        if (text != null)
            text.Text = value;
    }

    private static void paint(MeshRenderer? renderer, Color colour)
    {
        if (renderer?.Material is { } material)
            material.Color = colour;
    }
}
