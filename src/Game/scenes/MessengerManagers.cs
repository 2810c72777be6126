using PassBreaker.Engine;

/// <summary>The managers "Main" needs for quest messages, for the scene's builder to place.</summary>
public static class MessengerManagers
{
    /// <summary>The internet clock first, so the messenger finds it to listen to when it is created.</summary>
    public static (InternetTime clock, MessengerManager messenger) AddManagers(World world, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var clock = world.CreateObject("InternetTime", parent).Add<InternetTime>();
        var messenger = world.CreateObject("MessengerManager", parent).Add<MessengerManager>();
        return (clock, messenger);
    }
}
