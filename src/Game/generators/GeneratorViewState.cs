/// <summary>Left in the scene package by the generators screen when it starts a hack.</summary>
public class GeneratorViewState : BaseViewState
{
}
