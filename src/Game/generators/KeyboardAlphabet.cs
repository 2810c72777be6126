/// <summary>The characters of the hacking keyboard's character keys, as a password holds them.</summary>
public static class KeyboardAlphabet
{
    public static bool IsKey(char c) => c is (>= 'a' and <= 'z') or (>= '0' and <= '9');

    /// <summary>Whether every character, once lowered, has a key: anything else makes a slot unbreakable.</summary>
    public static bool CanType(string text) => text.Length > 0 && text.All(c => IsKey(char.ToLowerInvariant(c)) && c < 128);
}
