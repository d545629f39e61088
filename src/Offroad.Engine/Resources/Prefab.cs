namespace Offroad.Engine;

/// <summary>A loadable object template: each copy is built afresh by its builder.</summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build() => build();
}
