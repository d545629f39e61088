using Offroad.Engine;
using Offroad.Game.Hud;
using Offroad.Game.Platform;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>One line of the leaderboard page: rank, player and stars, and the bar that marks the local player.</summary>
public sealed record LeaderboardSlot(GameObject row, TextMesh rank, TextMesh player, TextMesh stars, GameObject highlight);

/// <summary>One line of the achievements page.</summary>
public sealed record AchievementSlot(string id, TextMesh title, TextMesh status);

/// <summary>
/// Shows the local game services' screen that is open, filled from their store as it opens, and hides both
/// pages otherwise. Its close buttons close the screen, which tells whoever opened it.
/// </summary>
public sealed class ServicesScreenScript : UIElement
{
    public const string closeButtonName = "ServicesClose";
    public const string recordedText = "RECORDED";
    public const string notRecordedText = "NOT YET";

    private static readonly Color dimColour = new(0.6f, 0.62f, 0.68f);

    private ServicesScreen shown;

    public GameObject? leaderboardPage { get; set; }

    public GameObject? achievementsPage { get; set; }

    public List<LeaderboardSlot> leaderboardSlots { get; } = [];

    /// <summary>Says the board has no scores yet.</summary>
    public GameObject? emptyBoard { get; set; }

    public List<AchievementSlot> achievementSlots { get; } = [];

    // Other services draw their own screens.
    private static LocalGameServices? services => GamePlatform.current.gameServices as LocalGameServices;

    protected override void Update() => showOpenScreen();

    public override void notifyClickOnButton(string buttonName)
    {
        if (buttonName == closeButtonName)
            closeScreen();
    }

    public void closeScreen()
    {
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick);
        services?.closeScreen();
        showOpenScreen();
    }

    private void showOpenScreen()
    {
        var local = services;
        var screen = local?.openScreen ?? ServicesScreen.None;
        if (screen == shown)
            return;
        shown = screen;
        if (local != null)
            fill(local, screen);
        leaderboardPage?.SetActive(screen == ServicesScreen.Leaderboard);
        achievementsPage?.SetActive(screen == ServicesScreen.Achievements);
    }

    private void fill(LocalGameServices local, ServicesScreen screen)
    {
        if (screen == ServicesScreen.Leaderboard)
            fillLeaderboard(local);
        else if (screen == ServicesScreen.Achievements)
            fillAchievements(local);
    }

    private void fillLeaderboard(LocalGameServices local)
    {
        var rows = local.leaderboardRows(local.openLeaderboard, leaderboardSlots.Count);
        var player = local.localPlayer;
        for (var i = 0; i < leaderboardSlots.Count; i++)
        {
            var slot = leaderboardSlots[i];
            slot.row.SetActive(i < rows.Count);
            if (i >= rows.Count)
                continue;
            slot.rank.Text = rows[i].rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.player.Text = rows[i].player;
            slot.stars.Text = rows[i].score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.highlight.SetActive(rows[i].player == player);
        }

        emptyBoard?.SetActive(rows.Count == 0);
    }

    private void fillAchievements(LocalGameServices local)
    {
        foreach (var slot in achievementSlots)
        {
            var recorded = local.hasAchievement(slot.id);
            slot.status.Text = recorded ? recordedText : notRecordedText;
            slot.status.Color = recorded ? OverlayParts.highlightColour : dimColour;
        }
    }
}
