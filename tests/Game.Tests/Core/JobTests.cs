/*
 * Checks the default values of a new job and that a fully filled one comes back unchanged from the
 * save store after a restart. The restart sits between save and load, so the values must come from
 * the store and not from live objects.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class JobTests : GameTestBase
{
    /// <summary>
    /// Each field is given a value other than its default, so one that is lost in saving shows up
    /// as a difference. A field added to the job belongs here too.
    /// </summary>
    internal static Job FullJob() => new()
    {
        Name = "Ada",
        Lastname = "Voss",
        Birthdate = "5/11/1991",
        Occupation = "Pilot",
        Joker = "Lasagne",
        JokerLabel = "Favorite Meal",
        hasJoker = true,
        Password = "ada1991",
        Image = "ada_portrait",
        Gender = "Female",
        jobValue = 137,
        jobType = JobType.Quest,
        isSuccess = true,
        difficulty = "expert",
    };

    [Fact]
    public void A_new_job_has_empty_texts_no_flags_and_generator_origin()
    {
        var job = new Job();
        Assert.All(new[] { job.Name, job.Lastname, job.Birthdate, job.Occupation, job.Joker, job.JokerLabel, job.Password, job.Image, job.Gender, job.difficulty }, s => Assert.Equal("", s));
        Assert.False(job.hasJoker);
        Assert.False(job.isSuccess);
        Assert.Equal(0, job.jobValue);
        Assert.Equal(JobType.Generator, job.jobType);
    }

    [Fact]
    public void Every_field_survives_the_save_store_across_a_restart()
    {
        // as the generators keep it: a job is saved inside its generator, never on its own
        World.Saves.Save("generatorKey1", new List<JobGenerator> { new() { currentJob = FullJob() } });
        Restart();

        var loaded = Assert.Single(World.Saves.Load<JobGenerator>("generatorKey1")!).currentJob!;
        Assert.Equal(PlainJson.ToJson(FullJob()), PlainJson.ToJson(loaded));
        // These direct reads hold even for a field that the JSON text would leave out on both
        // sides.
        Assert.Equal(JobType.Quest, loaded.jobType);
        Assert.Equal("Favorite Meal", loaded.JokerLabel);
    }
}
