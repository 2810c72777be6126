using PassBreaker.Engine;

/// <summary>One slot of the password row.</summary>
public class GUIPass : SceneScript
{
    public UiImage? bgImage;

    /// <summary>"_" for the cursor, a typed character, "*" when empty, or a found character.</summary>
    public UiText? txtChar;

    /// <summary>Found at its exact place: locked, the cursor skips it and typing never changes it.</summary>
    public bool isPenetrated;

    /// <summary>Holds a typed character or is the cursor.</summary>
    public bool isFilled;

    /// <summary>Reserved: the password character of this slot.</summary>
    public char charValue;
}
