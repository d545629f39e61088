using System.Collections;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Platform;

namespace Offroad.Game.Online;

/// <summary>
/// A small panel in the world with a flag, a name line and a health bar, in an online form (a player's
/// own name and flag) or a battle form (team or enemy). Twice a second it turns to read from the camera
/// and refreshes the bar from the player's health.
/// </summary>
public sealed class PlayerInfoScript : Behaviour
{
    private const float refreshSeconds = 0.5f;
    private const float lowHealthShare = 0.3f;

    // Sizes are in the panel's own units; the panel's scale makes them world sized.
    private const float onlineFontSize = 3f;
    private const float battleFontSize = 4f;

    public static readonly Color lowHealthColour = new(1f, 0f, 0f);

    public SpriteImage? flagImage { get; set; }

    public TextMesh? nickText { get; set; }

    public Slider? healthSlider { get; set; }

    public Color enemyColor { get; set; } = new(0.9f, 0.2f, 0.15f);

    public Color friendColor { get; set; } = new(0.25f, 0.8f, 0.35f);

    public Color nickNameColor { get; set; } = Color.White;

    public WorldCanvas? canvas { get; private set; }

    /// <summary>
    /// A panel for another player's vehicle, waiting inactive above it: the flag over the name line. Its health
    /// bar is left out, as the floating percentage already shows that vehicle's health.
    /// </summary>
    public static PlayerInfoScript createAbove(Transform vehicle)
    {
        // The panel sits at its anchor's origin once enabled, so the anchor carries the height.
        var anchor = new GameObject("PlayerInfo");
        anchor.Transform.SetParent(vehicle, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(0, 3.8f, 1.5f);
        var panel = new GameObject("PlayerInfoPanel");
        panel.SetActive(false);
        panel.Transform.SetParent(anchor.Transform, worldPositionStays: false);
        panel.Transform.LocalScale = new Vector3(0.1f);
        return panel.AddComponent(new PlayerInfoScript
        {
            flagImage = part(panel, "Flag", new Vector3(0, 3.2f, 0)).AddComponent(new SpriteImage { size = new Vector2(4.8f, 3.2f) }),
            nickText = part(panel, "Nick", Vector3.Zero).AddComponent<TextMesh>(),
        });
    }

    private static GameObject part(GameObject panel, string name, Vector3 at)
    {
        var made = new GameObject(name);
        made.Transform.SetParent(panel.Transform, worldPositionStays: false);
        made.Transform.LocalPosition = at;
        return made;
    }

    protected override void OnEnable()
    {
        Transform.LocalPosition = Vector3.Zero;
        canvas = GetComponent<WorldCanvas>() ?? GameObject.AddComponent<WorldCanvas>();
        canvas.eventCamera = Camera.Main;
    }

    protected override void OnDisable() => StopAllCoroutines();

    public void initForOnline(string nickName, string flag)
    {
        GameObject.SetActive(true);
        // The name is a peer's: drawn as plain text, whatever it holds.
        show(Resources.Load<Sprite>(FlagPictures.pathOf(flag)), onlineFontSize, nickNameColor, PlayerIdentity.shownText(nickName));
        StartCoroutine(status());
    }

    /// <summary>"Friend" (exactly) shows the player's own flag as the team; any other layer is the enemy.</summary>
    public void initForBattle(string layer)
    {
        GameObject.SetActive(true);
        if (layer == "Friend")
            show(PlayerModel.instance.flagSprite, battleFontSize, friendColor, "TEAM");
        else
            show(Resources.Load<Sprite>("Other/Pirate"), battleFontSize, enemyColor, "ENEMY");
        StartCoroutine(status());
    }

    private void show(Sprite? flag, float fontSize, Color colour, string name)
    {
        if (flagImage != null)
            flagImage.sprite = flag;
        if (nickText == null)
            return;
        nickText.CharacterSize = fontSize;
        nickText.Color = colour;
        nickText.Text = name;
    }

    private IEnumerator status()
    {
        while (true)
        {
            faceAwayFromCamera();
            if (healthSlider != null)
            {
                healthSlider.value = PlayerModel.instance.health / 100f;
                // Once low the bar stays red, even if the health climbs again.
                if (healthSlider.value <= lowHealthShare)
                    healthSlider.tintFill(lowHealthColour);
            }

            yield return new WaitForSeconds(refreshSeconds);
        }
    }

    /// <summary>The panel's face points away from the camera, which is how its text reads the right way round from there.</summary>
    private void faceAwayFromCamera()
    {
        if (canvas?.eventCamera is not { } camera)
            return;
        var position = Transform.Position;
        LookAtTween.turn(GameObject, (2 * position) - camera.Transform.Position, refreshSeconds);
    }

    /// <summary>The panel as a world-space canvas: the camera it is read from and touched through.</summary>
    public sealed class WorldCanvas : Component
    {
        public Camera? eventCamera { get; set; }
    }

    /// <summary>A bar showing a share from 0 to 1: its fill is stretched across from the fill's own origin.</summary>
    public sealed class Slider : Component
    {
        public MeshRenderer? fill { get; set; }

        public float value
        {
            get;
            set
            {
                field = Math.Clamp(value, 0f, 1f);
                if (fill != null)
                    fill.Transform.LocalScale = fill.Transform.LocalScale with { X = field };
            }
        }

        public void tintFill(Color colour)
        {
            if (fill != null)
                fill.Material.Color = colour;
        }
    }
}
