/// <summary>One named string value of the preference store; in the configured list, its default.</summary>
[Serializable]
public class PrefItem
{
    public string prefKey = "";

    public string prefValue = "";

    public PrefItem()
    {
    }

    public PrefItem(string prefKey, string prefValue)
    {
        this.prefKey = prefKey;
        this.prefValue = prefValue;
    }
}
