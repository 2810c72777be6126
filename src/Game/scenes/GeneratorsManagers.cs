using PassBreaker.Engine;

/// <summary>The generators' manager of the "Main" scene, made before the screen that builds its rows from it.</summary>
public static class GeneratorsManagers
{
    public static JobGeneratorsManager AddManager(World world, SceneObject? parent = null) =>
        world.Build(() => world.CreateObject("JobGeneratorsManager", parent).Add<JobGeneratorsManager>(m =>
        {
            var content = WordLists.instance;
            m.MaleNameContainer = content?.MaleNames;
            m.FemaleNameContainer = content?.FemaleNames;
            m.LastContainer = content?.LastNames;
            m.OccupationContainer = content?.Occupations;
            m.JokerContainer = content?.Jokers;
        }));
}
