namespace StarRing.Engine.Scene;

/// <summary>
/// A named builder of an object tree: the engine's prefab. <see cref="Instantiate"/> builds a fresh tree,
/// names its root after the template plus "(Clone)" and places it under a parent keeping the local placement
/// the builder gave it. Creation callbacks of the new components run once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">The template's name; instances are named <c>name + "(Clone)"</c>.</param>
    /// <param name="build">Fills the given root object: components, field values, children.</param>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var scene = Scene.Current;
        scene.BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(Name);
            _build(root);
            root.Name = Name + "(Clone)";
            if (parent != null)
            {
                root.SetParent(parent);
            }
        }
        finally
        {
            scene.EndBuild();
        }
        return root;
    }
}
