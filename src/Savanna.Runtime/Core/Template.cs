namespace Savanna.Runtime;

/// <summary>
/// A designer's object template: a builder that makes a fresh object tree each time it is spawned,
/// so every copy is independent of the template and of the other copies.
/// </summary>
public sealed class Template
{
    private readonly Func<GameRuntime, SceneObject> _build;

    /// <param name="name">The template's name, for logs and tools.</param>
    /// <param name="build">Makes the object tree at the origin (behaviours added, designer values set) and returns its root.</param>
    public Template(string name, Func<GameRuntime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(GameRuntime runtime) => _build(runtime);

    public override string ToString() => Name;
}
