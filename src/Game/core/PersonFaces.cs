using System.Collections.Frozen;
using PassBreaker.Engine;

/// <summary>
/// Faces of the people in the game. A target's face comes from who the person is (names and birth date),
/// a sender's from its ID, so everybody keeps one face on every screen and after a restart.
/// </summary>
public static class PersonFaces
{
    /// <summary>Prefix of the sprite that carries a sender's face: "img_" + the sender's ID.</summary>
    public const string SenderPrefix = "img_";

    /// <summary>Prefix of a target's face sprite.</summary>
    public const string PersonPrefix = "face_";

    // senders carry no gender; these read as who they are in their messages
    private static readonly FrozenDictionary<string, FaceBuild> SenderBuilds = new Dictionary<string, FaceBuild>
    {
        ["sussane"] = FaceBuild.Feminine,
        ["adam"] = FaceBuild.Masculine,
        ["robert"] = FaceBuild.Masculine,
    }.ToFrozenDictionary();

    public static FaceBuild BuildOf(string gender) => gender switch
    {
        "Male" => FaceBuild.Masculine,
        "Female" => FaceBuild.Feminine,
        _ => FaceBuild.Any,
    };

    public static FaceTraits Of(Job job) =>
        FaceTraits.FromSeed(FaceTraits.SeedOf(job.Name, job.Lastname, job.Birthdate), BuildOf(job.Gender));

    public static FaceTraits OfSender(string senderID) =>
        FaceTraits.FromSeed(FaceTraits.SeedOf("sender", senderID), SenderBuilds.GetValueOrDefault(senderID, FaceBuild.Any));

    /// <summary>A portrait sprite of a target; not registered, so passing targets leave nothing behind.</summary>
    public static SpriteDef Sprite(Job job)
    {
        var face = Of(job);
        return new SpriteDef { Name = PersonPrefix + FaceTraits.SeedOf(job.Name, job.Lastname, job.Birthdate).ToString("x8", System.Globalization.CultureInfo.InvariantCulture), Shape = SpriteShape.Portrait, Face = face };
    }

    /// <summary>The sender's portrait, registered under "img_" + its ID the first time it is asked for.</summary>
    public static SpriteDef SenderSprite(World world, string senderID)
    {
        var name = SenderPrefix + senderID;
        if (world.Sprites.Has(name) && world.Sprites.Get(name) is { } known)
        {
            return known;
        }

        return world.Sprites.Register(new SpriteDef { Name = name, Shape = SpriteShape.Portrait, Face = OfSender(senderID) });
    }
}
