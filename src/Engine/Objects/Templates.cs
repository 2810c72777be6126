namespace PassBreaker.Engine;

/// <summary>Named builders of object trees ("stored templates").</summary>
public sealed class TemplateRegistry
{
    private readonly World world;
    private readonly Dictionary<string, Func<World, SceneObject>> builders = new();

    internal TemplateRegistry(World world) => this.world = world;

    public void Register(string name, Func<World, SceneObject> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Makes a fresh tree from the template; creation calls run once it is built and parented.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            world.Log.Error("Template '" + name + "' not found");
            return null;
        }

        return world.Build(() =>
        {
            var o = build(world);
            if (parent != null)
            {
                o.SetParent(parent);
            }

            return o;
        });
    }
}
