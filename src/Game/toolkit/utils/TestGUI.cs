/*
 * Gathers public fields of mixed kinds, from plain values to a list of folders that each hold a
 * list of entries, while the per-frame hook does nothing.
 */
using PassBreaker.Engine;

/// <summary>Sample data for trying the editor's inspector.</summary>
public class TestGUI : SceneScript
{
    public int jedan;
    public string? dva;
    public string? tri;
    public List<NekoLudilo> listSvega = new();
    public List<FolderLudilo> listaFoldera = new();
    /// <summary>
    /// Null until assigned, unlike the two lists, which start empty.
    /// </summary>
    public NekoLudilo? nestoNovo;

    protected override void OnFrame()
    {
    }
}

public class NekoLudilo
{
    public string Name = "Default";
    public UiImage? nekaslika;
    public UiText? txtNekiTeks;
    public float nekiFloat;
    public int nekiInt;
    public string? icon;
}

public class FolderLudilo
{
    public string Name = "Default";
    public List<NekoLudilo> listSvega = new();
}
