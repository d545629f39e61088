/*
 * Polls the game manager's progress text every frame and compares it with what the mesh shows, so
 * a change needs no notification.
 */
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>The checkpoint counter: shows the progress text and flashes red for 30 frames on each change.</summary>
public sealed class CheckpointsInfoScript : Behaviour
{
    private static readonly Color changed = new(1, 0, 0);

    public Color initialColor { get; private set; }

    public TextMesh? textMesh { get; private set; }

    public int frameCounter { get; private set; }

    protected override void Start()
    {
        textMesh = GetComponent<TextMesh>();
        // Taken before the first Update can turn the text red, so the flash has a colour to return
        // to.
        initialColor = textMesh?.Color ?? Color.White;
    }

    protected override void Update()
    {
        if (textMesh == null)
            return;
        var info = GameManager.instance.checkPointInfo;
        if (textMesh.Text != info)
        {
            textMesh.Text = info;
            textMesh.Color = changed;
            // A change during a flash restarts the count, so red lasts until 30 unchanged frames
            // have passed.
            frameCounter = 0;
            return;
        }

        frameCounter++;
        if (frameCounter % 30 == 0)
            textMesh.Color = initialColor;
    }
}
