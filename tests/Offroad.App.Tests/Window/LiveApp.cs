/*
 * Starts the game as a child process, reads the reports it prints and sends it pointer input
 * through xdotool. The output handler queues lines from its own thread; WaitFor takes them out on
 * the test's thread and keeps the latest report in State, which HasButton, Text, Icon and Click
 * read. WaitFor must therefore have read a report before those are called, and they see nothing
 * the game has printed since.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Offroad.App.Tests.Window;

/// <summary>
/// The game running in its window with its report of the controls on screen, clicked with the X server's
/// own mouse pointer (xdotool), as a player's mouse would.
/// </summary>
internal sealed class LiveApp : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    /// <summary>
    /// Keeps the lines WaitFor has taken, reports or not, for the message of its timeout.
    /// </summary>
    private readonly List<string> seen = [];

    public LiveApp(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "offroad.dll"));
        foreach (var arg in args.Append("--report-ui"))
            start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output; completing the queue lets WaitFor give up at once
            // instead of waiting out its timeout.
            if (e.Data == null)
                lines.CompleteAdding();
            else
                lines.Add(e.Data);
        };
        // The redirected error stream has to be drained, or the game would block once the pipe is
        // full.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The last report of the screen.</summary>
    public JsonElement State { get; private set; }

    public static bool CanClick => File.Exists("/usr/bin/xdotool");

    /// <summary>Reads the game's reports until one satisfies the condition.</summary>
    public JsonElement WaitFor(Func<JsonElement, bool> condition, TimeSpan timeout, string because)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // The short wait brings the loop back to its deadline even when the game prints
            // nothing.
            if (!lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                // True only when the queue is also empty, so lines printed just before the game
                // ended are still examined.
                if (lines.IsCompleted)
                    break;
                continue;
            }

            seen.Add(line);
            if (!line.StartsWith("{\"scene\"", StringComparison.Ordinal))
                continue;
            // State is set before the condition runs, so a condition that calls HasButton or Text
            // sees this new report. Clone frees the element from its document's lifetime.
            State = JsonDocument.Parse(line).RootElement.Clone();
            if (condition(State))
                return State;
        }

        throw new TimeoutException($"waited for {because}; last lines:\n{string.Join('\n', seen.TakeLast(3))}");
    }

    public bool HasButton(string path) => State.GetProperty("buttons").TryGetProperty(path, out _);

    /// <summary>
    /// A missing text gives an empty string, so a wait for a certain caption simply goes on.
    /// </summary>
    public string Text(string name) => State.GetProperty("texts").TryGetProperty(name, out var text) ? text.GetString()! : "";

    public JsonElement Icon(string name) => State.GetProperty("icons").GetProperty(name);

    /// <summary>Moves the pointer onto a control, presses and releases the left button a moment apart.</summary>
    public void Click(string path)
    {
        // The report gives a button as x and y, used here relative to the game's window.
        var at = State.GetProperty("buttons").GetProperty(path);
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
        Xdotool("mousemove", "--window", window, at[0].GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), at[1].GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException("the game did not end");
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    internal static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var tool = Process.Start(start)!;
        // Reading to the end before waiting keeps the tool from blocking on a full pipe.
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed");
        return output.Trim();
    }
}
