using System.Collections;
using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Online;

namespace Offroad.Game.Hud;

/// <summary>The arena's health read-out: a percentage and a bar of segments, refreshed twice a second; hidden offline.</summary>
public sealed class HealthProgressScript : Behaviour
{
    private const float refreshSeconds = 0.5f;

    private float shownHealth;

    public TextMesh? healthPecentText { get; set; }

    /// <summary>The bar's segments, first to last; a segment is lit while the health reaches past it.</summary>
    public List<MeshRenderer> segments { get; } = [];

    public Color litColour { get; set; } = new(0.2f, 0.85f, 0.3f, 0.95f);

    public Color unlitColour { get; set; } = new(0.4f, 0.4f, 0.44f, 0.7f);

    protected override void Start()
    {
        if (!OnlineManager.isOnline())
        {
            GameObject.SetActive(false);
            return;
        }

        StartCoroutine(refresh());
    }

    // Hiding the widget stops this routine for good; it is started only when the scene starts.
    private IEnumerator refresh()
    {
        while (true)
        {
            show(OnlineManager.health);
            yield return new WaitForSeconds(refreshSeconds);
        }
    }

    private void show(float health)
    {
        if (health == shownHealth)
            return;
        if (healthPecentText != null)
            healthPecentText.Text = ((int)health).ToString(CultureInfo.InvariantCulture) + "%";
        var lit = segments.Count / 100f * health;
        for (var k = 0; k < segments.Count; k++)
            segments[k].Material.Color = lit > k ? litColour : unlitColour;
        shownHealth = health;
    }
}
