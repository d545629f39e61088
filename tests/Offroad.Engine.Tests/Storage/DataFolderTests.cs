/*
 * Checks how DataFolder.Resolve picks the folder for saved data and what it does when that folder
 * cannot be made. Environment variables reach it through a lookup function, so the tests hand it a
 * dictionary or a constant null and leave the real environment of the process alone. The captured
 * log shows whether Resolve complained.
 */
namespace Offroad.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    // "{root}" stands for a temporary folder; null is an unset variable or no option.
    [Theory]
    [InlineData("{root}/option", "{root}/override", "{root}/xdg", "{root}/home", "option")]
    [InlineData(null, "{root}/override", "{root}/xdg", "{root}/home", "override")]
    [InlineData("", "{root}/override", "{root}/xdg", "{root}/home", "override")]
    [InlineData(null, null, "{root}/xdg", "{root}/home", "xdg/offroad")]
    [InlineData(null, "", "{root}/xdg", "{root}/home", "xdg/offroad")]
    [InlineData(null, null, null, "{root}/home", "home/.local/share/offroad")]
    [InlineData(null, null, "", "{root}/home", "home/.local/share/offroad")]
    [InlineData(null, null, "relative/xdg", "{root}/home", "home/.local/share/offroad")]
    public void FolderFollowsOptionThenOverrideThenXdgThenHome(string? option, string? overrideFolder, string? xdgDataHome, string? home, string expected)
    {
        // Expand keeps null as null and "" as "", so an unset variable and an empty one reach
        // Resolve as different inputs, and the rows expect both to be passed over.
        var environment = new Dictionary<string, string?>
        {
            ["OFFROAD_DATA_DIR"] = Expand(overrideFolder),
            ["XDG_DATA_HOME"] = Expand(xdgDataHome),
            ["HOME"] = Expand(home),
        };
        var logged = new CaptureLogSink();

        var folder = DataFolder.Resolve(Expand(option), name => environment.GetValueOrDefault(name), new Log(logged));

        Assert.Equal(root.File(expected), folder);
        // The test itself creates nothing below the root, so the folder can exist only because
        // Resolve made it.
        Assert.True(Directory.Exists(folder));
        Assert.Empty(logged.Lines);
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsReportedAndStillReturned()
    {
        var notAFolder = root.File("not-a-folder");
        File.WriteAllText(notAFolder, "a plain file");
        // A path below a plain file cannot become a folder whatever rights the user has, so the
        // failure does not depend on permissions.
        var wanted = Path.Combine(notAFolder, "data");
        var logged = new CaptureLogSink();

        var folder = DataFolder.Resolve(wanted, _ => null, new Log(logged));

        Assert.Equal(wanted, folder);
        var warning = Assert.Single(logged.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(wanted, warning.Message);
    }

    private string? Expand(string? value) => value?.Replace("{root}", root.Path, StringComparison.Ordinal);
}
