namespace Offroad.Game.Platform;

/// <summary>An on-screen gauge of the speedometer; the game sets its values and the gauge draws them.</summary>
public interface IGauge
{
    /// <summary>What the gauge stands for: "Speedo", "Speed", "RPM", "Turbo", ….</summary>
    string controlName { get; }

    float speed { get; set; }

    float rpm { get; set; }

    string gearText { get; set; }

    string unitText { get; set; }
}
