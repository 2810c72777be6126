namespace PassBreaker.Engine;

public sealed partial class World
{
    private void InitStorage(WorldServices services)
    {
    }

    private void PumpWeb()
    {
    }

    private void FlushStorage()
    {
    }
}
