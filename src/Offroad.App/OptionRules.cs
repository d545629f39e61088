using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>
/// Rules every verb's options share, laid over the whole command tree once: numbers must be finite,
/// vehicle names match without regard to case, and every help page gives the exit codes.
/// </summary>
internal static class OptionRules
{
    public const string ExitCodes = "Exit codes: 0 done, 1 failed at run time, 2 bad usage.";

    private const string VehicleOptionName = "--vehicle";

    private static readonly string[] VehicleNames = Vehicles.catalogueNames();

    public static void Apply(Command command)
    {
        command.Description = $"{command.Description}\n{ExitCodes}";
        foreach (var option in command.Options)
        {
            if (IsFloatingPoint(option.ValueType))
                option.Validators.Add(RefuseNonFinite);
            if (option is Option<string> vehicle && vehicle.Name == VehicleOptionName)
                MatchVehicleNames(vehicle);
        }

        foreach (var verb in command.Subcommands)
            Apply(verb);
    }

    /// <summary>The showroom's spelling of a typed vehicle name, whatever its case; null when no vehicle has that name.</summary>
    public static string? VehicleNamed(string typed) => Array.Find(VehicleNames, name => string.Equals(name, typed, StringComparison.OrdinalIgnoreCase));

    private static bool IsFloatingPoint(Type type) => (Nullable.GetUnderlyingType(type) ?? type) is var t && (t == typeof(float) || t == typeof(double));

    // NaN or an infinity passes the number parser, then turns every comparison and clock false.
    private static void RefuseNonFinite(OptionResult result)
    {
        foreach (var token in result.Tokens)
        {
            if (double.TryParse(token.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && !double.IsFinite(number))
                result.AddError($"{result.Option.Name} must be a finite number, not {token.Value}");
        }
    }

    private static void MatchVehicleNames(Option<string> option)
    {
        option.Description = $"{option.Description}; one of (any case): {string.Join(", ", VehicleNames)}";
        option.CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
                return (string?)option.GetDefaultValue();
            var typed = result.Tokens[^1].Value;
            if (VehicleNamed(typed) is { } name)
                return name;
            result.AddError($"unknown vehicle \"{typed}\"; the vehicles are: {string.Join(", ", VehicleNames.Select(n => "\"" + n + "\""))}");
            return null;
        };
    }
}
