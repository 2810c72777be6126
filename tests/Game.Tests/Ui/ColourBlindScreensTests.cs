/*
 * Runs the tests inherited from each base class once more under the colour-blind palette. xUnit
 * makes a new instance for each test case and the base constructor runs first, so ChoosePalette is
 * called before the test body. A test added to a base class is therefore run here as well.
 */
using PassBreaker.Game.Tests.Scenes;

namespace PassBreaker.Game.Tests.Ui;

// every screen walked by the contrast and the layout checks again, built in the colour-blind palette

public sealed class ScreenContrastColourBlindTests : ScreenContrastTests
{
    public ScreenContrastColourBlindTests() => ChoosePalette(Palette.ColourBlind);
}

public sealed class GameSceneLayoutColourBlindTests : GameSceneLayoutTests
{
    public GameSceneLayoutColourBlindTests() => ChoosePalette(Palette.ColourBlind);
}

public sealed class GeneratorsTabLayoutColourBlindTests : GeneratorsTabLayoutTests
{
    public GeneratorsTabLayoutColourBlindTests() => ChoosePalette(Palette.ColourBlind);
}

public sealed class MessengerTabLayoutColourBlindTests : MessengerTabLayoutTests
{
    public MessengerTabLayoutColourBlindTests() => ChoosePalette(Palette.ColourBlind);
}

public sealed class ProgressTabsLayoutColourBlindTests : ProgressTabsLayoutTests
{
    public ProgressTabsLayoutColourBlindTests() => ChoosePalette(Palette.ColourBlind);
}
