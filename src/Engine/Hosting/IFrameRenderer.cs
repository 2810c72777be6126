namespace PassBreaker.Engine;

/// <summary>Draws a frame; the desktop host's renderer. Headless runs pass none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
