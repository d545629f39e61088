/*
 * Checks the command line mostly within the test process: CommandLine.Run for what is refused,
 * CommandLine.Root for parsed values, offered options and help pages. One test starts the
 * executable as well, to see that the exit code and the message get out of a real process.
 */
using System.CommandLine;
using Offroad.App.Tests.Window;

namespace Offroad.App.Tests.Usage;

/// <summary>What the command line takes, refuses and says in --help, parsed as the executable parses it.</summary>
public sealed class UsageTests
{
    /// <summary>
    /// The help test walks this list, so a new verb goes unchecked there until it is added by hand.
    /// </summary>
    private static readonly string[] Verbs = ["run-level", "screenshot", "arena-bot", "server"];

    /// <summary>
    /// The rows cover unknown options, missing ones, options given to the wrong verb and values out
    /// of range. .NET can parse "NaN" and "Infinity" as numbers, so a failed parse alone would not
    /// refuse them. A row that was accepted would really run its verb inside the test process.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "Infinity")]
    [InlineData("--exit-after", "0")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--level", "9")]
    [InlineData("--vehicle", "Tractor")]
    [InlineData("--server", "nowhere")]
    [InlineData("--keys", "W:x")]
    [InlineData("run-level", "--vehicle", "Hummer H2", "--level", "0", "--max-seconds", "NaN")]
    [InlineData("run-level", "--vehicle", "Hummer H2", "--level", "0", "--max-seconds", "-Infinity")]
    [InlineData("run-level", "--vehicle", "Hummer H2", "--level", "0", "--max-seconds", "0")]
    [InlineData("run-level", "--vehicle", "Hummer H2")]
    [InlineData("run-level", "--data-dir", "/tmp", "--vehicle", "Hummer H2", "--level", "0")]
    [InlineData("arena-bot", "--seconds", "NaN")]
    [InlineData("arena-bot", "--seconds", "∞")]
    [InlineData("arena-bot", "--vehicle", "Tractor")]
    [InlineData("screenshot", "--scene", "forest")]
    [InlineData("screenshot", "--scene", "forest", "--out", "a.png", "--frames", "many")]
    [InlineData("screenshot", "--scene", "forest", "--vehicle", "Hummer H2", "--level", "0", "--out", "/tmp/elsewhere.png")]
    [InlineData("server", "--port", "0")]
    [InlineData("server", "--data-dir", "/tmp")]
    [InlineData("server", "--verbose")]
    public void A_bad_usage_exits_2_before_anything_runs(params string[] args) => Assert.Equal(2, CommandLine.Run(args));

    [Theory]
    [InlineData("hummer h2", "Hummer H2")]
    [InlineData("PORCHE CAYENE", "Porche Cayene")]
    [InlineData("Range Rover", "Range Rover")]
    public void Vehicle_names_match_in_any_case_on_every_verb_that_takes_one(string typed, string name)
    {
        foreach (var args in new[] { new[] { "--vehicle", typed }, ["run-level", "--vehicle", typed], ["arena-bot", "--vehicle", typed], ["screenshot", "--vehicle", typed] })
        {
            // Parses without running, so the missing --level of run-level does not matter. The
            // listed spelling must already come out of the parser, before a verb sees the name.
            var parsed = CommandLine.Root.Parse(args);
            Assert.Equal(name, parsed.GetValue<string>("--vehicle"));
        }
    }

    /// <summary>
    /// GetValue returns the option's default when the option is absent from the arguments.
    /// </summary>
    [Fact]
    public void A_default_vehicle_stays_when_none_is_typed() =>
        Assert.Equal("Hummer H2", CommandLine.Root.Parse(["arena-bot"]).GetValue<string>("--vehicle"));

    [Fact]
    public void Every_help_page_gives_the_exit_codes_and_the_vehicles_where_a_verb_takes_one()
    {
        // With no verb, Help gives the root command's page.
        Assert.Contains(OptionRules.ExitCodes, Help());
        Assert.Contains("Porche Cayene", Help());
        foreach (var verb in Verbs)
        {
            var help = Help(verb);
            Assert.Contains(OptionRules.ExitCodes, help);
            // The equality checks both directions: server must not list vehicles, and the other
            // verbs must.
            Assert.Equal(verb != "server", help.Contains("Hyundai Santa Fe", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Data_dir_is_offered_only_where_a_verb_keeps_something_in_the_data_folder()
    {
        Assert.Contains(CommandLine.DataDir, CommandLine.Root.Options);
        var offering = CommandLine.Root.Subcommands.Where(verb => verb.Options.Contains(CommandLine.DataDir)).Select(verb => verb.Name);
        // The order is compared too, so it must follow the order of the root's subcommands.
        // Contains looks for the shared DataDir option itself, not for an option with the same
        // name.
        Assert.Equal(["screenshot", "arena-bot"], offering);
    }

    [Fact]
    public void The_executable_exits_2_for_a_usage_its_verb_refuses()
    {
        var folder = Directory.CreateTempSubdirectory("offroad-usage-").FullName;
        try
        {
            // The -1 has to be taken as the value of --seconds and then refused, with the option
            // named in the error.
            var (exit, output, error) = AppProcess.Run(["arena-bot", "--data-dir", folder, "--seconds", "-1"], TimeSpan.FromMinutes(1));

            Assert.Equal(2, exit);
            Assert.Equal("", output);
            Assert.Contains("--seconds", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The help text goes to a writer through the invocation's configuration, so Console.Out need
    /// not be replaced.
    /// </summary>
    private static string Help(params string[] verb)
    {
        var output = new StringWriter();
        CommandLine.Root.Parse([.. verb, "--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }
}
