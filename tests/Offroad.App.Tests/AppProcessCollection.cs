namespace Offroad.App.Tests;

/// <summary>Tests that start the game as processes run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class AppProcessCollection
{
    public const string Name = "app processes";
}
