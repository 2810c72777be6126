namespace PassBreaker.Engine;

public enum SaveEncryption
{
    None,
}

public enum SaveLocation
{
    /// <summary>A file of its own: <see cref="SaveSettings.Directory"/>/<see cref="SaveSettings.FileName"/>.</summary>
    File,

    /// <summary>One entry in the preferences, named by <see cref="SaveSettings.FileName"/>.</summary>
    Preferences,
}

/// <summary>Where a <see cref="SaveStore"/> keeps a group of keys.</summary>
public sealed class SaveSettings
{
    public SaveEncryption Encryption { get; set; } = SaveEncryption.None;

    public SaveLocation Location { get; set; } = SaveLocation.File;

    /// <summary>Folder of the save file; empty or relative means the data folder (or a folder inside it).</summary>
    public string Directory { get; set; } = "";

    public string FileName { get; set; } = SaveStore.DefaultFileName;

    public SaveSettings Clone() => (SaveSettings)MemberwiseClone();
}
