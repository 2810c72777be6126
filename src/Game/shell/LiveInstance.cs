using PassBreaker.Engine;

/// <summary>
/// The one live copy of an app-wide manager, kept in the manager's static <c>instance</c> field:
/// registered and not destroyed. Every manager follows the same rule, so it is written once here.
/// </summary>
public static class LiveInstance
{
    /// <summary>The registered copy, or none once it has been destroyed.</summary>
    public static T? Of<T>(T? instance)
        where T : SceneScript => instance is { IsAlive: true } ? instance : null;

    /// <summary>
    /// Makes <paramref name="owner"/> the live copy, unless another is live: then the later copy
    /// destroys its own object. True when the owner is the live copy.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T owner)
        where T : SceneScript
    {
        var live = Of(instance);
        if (live != null && live != owner)
        {
            owner.Object.Destroy();
            return false;
        }

        instance = owner;
        return true;
    }

    /// <summary>Forgets the live copy when it is the one going.</summary>
    public static void Release<T>(ref T? instance, T owner)
        where T : SceneScript
    {
        if (instance == owner)
        {
            instance = null;
        }
    }
}
