namespace Offroad.Game.Data;

/// <summary>
/// One playable level. A plain record: the catalogue fills its fields directly, and the menu
/// may repoint a free-mode level's scene before opening it. Unset strings are empty, unset numbers 0.
/// </summary>
public sealed class Level
{
    public int id;
    public string name;
    public string description = "";
    public string hintMessage1 = "";
    public string hintMessage2 = "";
    public string place;
    public string country;
    public int neededStarsCount;
    public string gameType;
    public string scene;

    /// <summary>Star threshold of the level's rule object, in seconds.</summary>
    public float goodFinishTime;

    /// <summary>Starting value of the level clock, in seconds; 0 makes the clock count up.</summary>
    public float gameTimeLimit;

    /// <summary>Seconds added to the clock for each checkpoint passed.</summary>
    public float checkPointTimeToAdd;

    /// <summary>Checkpoints that win a "checkpoints" level.</summary>
    public int neededCheckpointsCount;

    public Level(int id, string name, string gameType, string scene, string place, string country)
    {
        this.id = id;
        this.name = name;
        this.gameType = gameType;
        this.scene = scene;
        this.place = place;
        this.country = country;
    }

    public Level(int id, string name, string gameType, string scene)
        : this(id, name, gameType, scene, "", "")
    {
    }
}
