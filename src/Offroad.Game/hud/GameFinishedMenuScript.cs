using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>A results page over the finished level; the loading screen closes it.</summary>
public sealed class GameFinishedMenuScript : Behaviour
{
    public TextMesh? durationText { get; set; }

    public TextMesh? moneyText { get; set; }

    public TextMesh? colisionCountText { get; set; }

    public TextMesh? destroyedCountText { get; set; }

    public void init() => GameObject.SetActive(true);

    public void close() => GameObject.SetActive(false);
}
