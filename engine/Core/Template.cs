namespace Pelloran.Engine.Core;

/// <summary>
/// A factory for a kind of object. Each copy is built fresh by the build function and named after
/// the template followed by "(Clone)".
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>What instantiating adds to the template's name.</summary>
    public const string CloneSuffix = "(Clone)";

    public string CloneName => Name + CloneSuffix;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => $"Template({Name})";
}
