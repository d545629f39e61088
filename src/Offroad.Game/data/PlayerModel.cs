using Offroad.Engine;
using Offroad.Game.Services;

namespace Offroad.Game.Data;

/// <summary>The player profile: made once per installation, then stars, nickname, flag and sensitivity.</summary>
public sealed class PlayerModel
{
    private const string FirstRunKey = "player_first_run";
    private const string SensitivityKey = "sensetivity";
    private const string TotalStarsKey = "total_stars";
    private const string NicknameKey = "Player_Nickname";
    private const string FlagKey = "Player_Flag";

    private PlayerModel()
    {
        if (Prefs.GetInt(FirstRunKey) != 0)
            return;
        Prefs.SetInt(FirstRunKey, 1);
        Prefs.SetString(SensitivityKey, "Fast");
        GameSettings.setControlType(controlType.LRButtons);
        GameSettings.setSpeedUnits(speedUnits.KMH);
        NativeController.trackEvent("Install");
    }

    public static PlayerModel instance => Runtime.Current.Single(() => new PlayerModel());

    /// <summary>Percent shown on the online player panel; the profile never changes it.</summary>
    public float health { get; set; }

    /// <summary>The stored nickname; until one is set, a fresh "Capitain " name with a number 1–8 on every read.</summary>
    public string nickName
    {
        get => Prefs.HasKey(NicknameKey) ? Prefs.GetString(NicknameKey) : "Capitain " + Runtime.Current.Random.Range(1, 9);
        set => Prefs.SetString(NicknameKey, value);
    }

    /// <summary>Whether the player has given a nickname; until then every read makes up another.</summary>
    public bool hasNickName => Prefs.HasKey(NicknameKey);

    public string flag
    {
        get => Prefs.GetString(FlagKey, "Earth");
        set => Prefs.SetString(FlagKey, value);
    }

    public Sprite? flagSprite => Resources.Load<Sprite>("Flags/" + flag);

    public string getSensetivity() => Prefs.GetString(SensitivityKey);

    public void setSensetivity(string type) => Prefs.SetString(SensitivityKey, type);

    public int getLevelStars(string levelGroupName, int level_id) => Prefs.GetInt(levelStarsKey(levelGroupName, level_id));

    public void setLevelStars(string levelGroupName, int level_id, int starCount) =>
        Prefs.SetInt(levelStarsKey(levelGroupName, level_id), starCount);

    public int getTotalStars() => Prefs.GetInt(TotalStarsKey);

    public void setTotalStars(int starCount) => Prefs.SetInt(TotalStarsKey, starCount);

    private static string levelStarsKey(string vehicle, int index) => "level_stars_" + vehicle + "_" + index;
}
