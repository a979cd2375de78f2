using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// An authored object that is copied into the scene at run time. The factory builds the whole object tree;
/// creation steps of the copy run after it is complete and placed, before <see cref="GameRuntime.Instantiate"/> returns.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameRuntime, GameObject> build;

    public ObjectTemplate(string name, Func<GameRuntime, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(GameRuntime runtime) => build(runtime);

    public override string ToString() => Name;
}
