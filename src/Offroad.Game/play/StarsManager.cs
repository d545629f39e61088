using Offroad.Engine;
using Offroad.Game.Services;

namespace Offroad.Game.Play;

/// <summary>The star row of the win popup: the earned stars appear one by one, every 25 frames, each with a click.</summary>
public sealed class StarsManager : Behaviour
{
    public int currentStar { get; private set; }

    /// <summary>The child holding as many stars as were earned.</summary>
    public GameObject? starHolder { get; private set; }

    public int frameCounter { get; private set; }

    private static int earnedStars => GameManager.instance.winStarCount;

    protected override void Start()
    {
        if (!GameManager.instance.isWin || earnedStars < 1 || earnedStars > Transform.ChildCount)
            return;
        starHolder = Transform.GetChild(earnedStars - 1).GameObject;
        starHolder.SetActive(true);
    }

    protected override void Update()
    {
        if (starHolder == null || currentStar >= earnedStars)
            return;
        frameCounter++;
        if (frameCounter % 25 == 0)
            showStars();
    }

    public void showStars()
    {
        if (starHolder == null || currentStar >= starHolder.Transform.ChildCount)
            return;
        starHolder.Transform.GetChild(currentStar).GameObject.SetActive(true);
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick3);
        currentStar++;
    }
}
