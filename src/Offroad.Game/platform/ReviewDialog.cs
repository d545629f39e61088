using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>
/// The game's own review request: a question on screen that the player answers with one to five stars
/// or puts off. A rating is kept for good; a put-off question comes back in a later run. The answer lives
/// in a small file of the data folder, or in memory for a run without one.
/// </summary>
public sealed class ReviewDialog : IAppReview
{
    public const string fileName = "review.json";

    private readonly string? path;
    private ReviewAnswer answer = new(0, notNow: false);
    private bool putOffThisRun;

    /// <param name="dataFolder">The run's data folder; empty keeps the answer in memory.</param>
    public ReviewDialog(string dataFolder)
    {
        if (dataFolder == "")
            return;
        path = Path.Combine(dataFolder, fileName);
        answer = read(path) ?? answer;
    }

    /// <summary>The question waits for the player's answer.</summary>
    public bool isAsking { get; private set; }

    /// <summary>The player's rating, 1 to 5; 0 before they gave one.</summary>
    public int stars => hasRated ? answer.stars : 0;

    private bool hasRated => answer.stars is >= 1 and <= 5;

    public void requestReview()
    {
        if (hasRated || putOffThisRun)
            return;
        isAsking = true;
    }

    public void rate(int stars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, 5);
        isAsking = false;
        answer = new ReviewAnswer(stars, notNow: false);
        Runtime.Current.Log.Info($"the player rated the game {stars} of 5");
        write();
    }

    public void notNow()
    {
        isAsking = false;
        putOffThisRun = true;
        answer = new ReviewAnswer(0, notNow: true);
        write();
    }

    private static ReviewAnswer? read(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), ReviewAnswerContext.Default.ReviewAnswer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Runtime.Current.Log.Warning($"review answer in {path} not read, the game will ask again ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes a whole new file and moves it over the old one, so a crash never leaves half an answer.</summary>
    private void write()
    {
        if (path == null)
            return;
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, answer, ReviewAnswerContext.Default.ReviewAnswer);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Current.Log.Error($"review answer not written to {path}, kept for this run only ({e.Message})");
        }
    }
}

public sealed record ReviewAnswer(int stars, bool notNow);

[JsonSerializable(typeof(ReviewAnswer))]
internal sealed partial class ReviewAnswerContext : JsonSerializerContext;
