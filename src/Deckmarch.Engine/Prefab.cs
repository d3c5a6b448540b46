namespace Deckmarch.Engine;

/// <summary>A template: a builder that makes a fresh object tree with its components wired.</summary>
public sealed class Prefab
{
    private readonly Func<Scene, GameObject> _build;

    public Prefab(string name, Func<Scene, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    internal GameObject Build(Scene scene) => _build(scene);
}
