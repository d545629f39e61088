using System.Diagnostics;
using Offroad.App.Tests.Window;

namespace Offroad.App.Tests.Publishing;

/// <summary>The self-contained linux-x64 folder, published once for these tests, started where no .NET can be found.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    [Fact]
    public void The_folder_holds_the_executable_and_raylib()
    {
        Assert.True(File.Exists(build.Executable), build.Log);
        Assert.True(File.Exists(Path.Combine(build.Folder, "libraylib.so")), "raylib's native library is not in the folder");
    }

    [DisplayFact]
    public void It_starts_without_any_dotnet_and_reaches_the_menu()
    {
        var data = Directory.CreateTempSubdirectory("offroad-published-").FullName;
        try
        {
            var start = new ProcessStartInfo(build.Executable) { ArgumentList = { "--data-dir", data, "--exit-after", "4", "--report-ui" } };
            // No dotnet on the path and a root that holds none: only what the folder brings.
            start.Environment["PATH"] = data;
            start.Environment["DOTNET_ROOT"] = data;

            var (exit, output, error) = AppProcess.Run(start, TimeSpan.FromMinutes(2));

            Assert.True(exit == 0, $"exit {exit}: {error}");
            Assert.Contains("{\"scene\":\"menu\"", output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>dotnet publish of the App for linux-x64, as the README says, into a folder of its own.</summary>
public sealed class PublishedBuild : IDisposable
{
    public PublishedBuild()
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { "publish", Path.Combine(RepositoryRoot(), "src", "Offroad.App"), "-r", "linux-x64", "-o", Folder } };
        var (exit, output, error) = AppProcess.Run(start, TimeSpan.FromMinutes(5));
        Log = $"dotnet publish exited {exit}\n{output}\n{error}";
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("offroad-publish-").FullName;

    public string Executable => Path.Combine(Folder, "offroad");

    public string Log { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Offroad.sln")))
            folder = folder.Parent ?? throw new DirectoryNotFoundException("no Offroad.sln above " + AppContext.BaseDirectory);
        return folder.FullName;
    }
}
