/*
 * Checks that a generated face depends on nothing but its seed and build, and that the seed
 * depends on nothing but the words it is made from. SeedOf turns words into a number and FromSeed
 * turns that number and a FaceBuild into traits. The main test draws 400 faces per build and looks
 * at which values turn up; as the seeds are fixed, the outcome does not vary between runs.
 */
namespace PassBreaker.Engine.Tests;

public class FaceTraitsTests
{
    [Fact]
    public void A_seed_is_the_same_in_every_run_and_tells_apart_how_the_words_are_split()
    {
        // FNV-1a of "a" and the separator: a per-process string hash would differ from run to run
        Assert.Equal(unchecked((int)0x3224DB49u), FaceTraits.SeedOf("a"));
        // The constant is above int.MaxValue, so it needs the unchecked cast and stands for a
        // negative seed.
        Assert.Equal(unchecked((int)0xD4E10C0Eu), FaceTraits.SeedOf("Ada", "Kowalski", "02/03/1980"));

        // Both pairs join to "abc"; only the separator hashed with each word keeps them apart.
        Assert.NotEqual(FaceTraits.SeedOf("ab", "c"), FaceTraits.SeedOf("a", "bc"));
        Assert.NotEqual(FaceTraits.SeedOf("Ada", "Kowalski"), FaceTraits.SeedOf("Kowalski", "Ada"));
    }

    public static TheoryData<FaceBuild> Builds => new() { FaceBuild.Any, FaceBuild.Masculine, FaceBuild.Feminine };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_trait_follows_the_seed_and_the_build_keeps_to_its_looks(FaceBuild build)
    {
        // The index is formatted with the invariant culture, so the words, and with them the
        // seeds, are the same on every machine.
        var faces = Enumerable.Range(0, 400).Select(i => FaceTraits.FromSeed(FaceTraits.SeedOf("person", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), build)).ToList();

        // one seed, one face
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal(faces[i], FaceTraits.FromSeed(FaceTraits.SeedOf("person", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), build)));

        // no trait stuck on one value, each palette used to its end and no further
        Assert.Equal(FaceTraits.SkinTones, faces.Select(f => f.Skin).Distinct().Count());
        Assert.Equal(FaceTraits.HairColours, faces.Select(f => f.HairColour).Distinct().Count());
        Assert.Equal(FaceTraits.EyeColours, faces.Select(f => f.EyeColour).Distinct().Count());
        Assert.Equal(FaceTraits.Shirts, faces.Select(f => f.Shirt).Distinct().Count());
        Assert.Equal(FaceTraits.Backgrounds, faces.Select(f => f.Background).Distinct().Count());
        // A count of distinct values alone would miss an index past the palette that makes up for
        // an unused one. Together with this range it proves that each tone from 0 to SkinTones - 1
        // occurs.
        Assert.All(faces, f => Assert.InRange(f.Skin, 0, FaceTraits.SkinTones - 1));
        Assert.Equal(4, faces.Select(f => f.Glasses).Distinct().Count());
        Assert.Equal(3, faces.Select(f => f.Mouth).Distinct().Count());
        Assert.Equal(2, faces.Select(f => f.Earrings).Distinct().Count());
        // most wear no glasses
        Assert.InRange(faces.Count(f => f.Glasses == Glasses.None), 160, 320);

        var hair = faces.Select(f => f.Hair).ToHashSet();
        var facial = faces.Select(f => f.FacialHair).ToHashSet();
        switch (build)
        {
            case FaceBuild.Feminine:
                Assert.Equal([FacialHair.None], facial);
                // The three styles must all occur, and others may occur beside them; only Bald is
                // ruled out.
                Assert.Superset(new HashSet<HairStyle> { HairStyle.Bob, HairStyle.Long, HairStyle.Bun }, hair);
                Assert.DoesNotContain(HairStyle.Bald, hair);
                break;
            case FaceBuild.Masculine:
                Assert.Equal(5, facial.Count);
                Assert.DoesNotContain(HairStyle.Long, hair);
                Assert.DoesNotContain(faces, f => f.Eyes == EyeStyle.Lashes);
                break;
            default:
                // The expected number comes from the enum itself, so a newly added hair style that
                // no seed leads to makes this fail.
                Assert.Equal(Enum.GetValues<HairStyle>().Length, hair.Count);
                Assert.Equal(5, facial.Count);
                break;
        }
    }
}
