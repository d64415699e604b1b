using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Frontend;
using Zembrak.Game.Tests.Tutorial;

namespace Zembrak.Game.Tests.Content;

/// <summary>Every shipped scene sets every reference its components declare as required.</summary>
public class SceneWiringTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(20)]
    public void TheGameplayScene_IsFullyWired(int level) => Assert.Empty(GameplayRun.Start(level).Scene.WiringFaults);

    [Fact]
    public void TheTutorialScene_IsFullyWired() => Assert.Empty(TutorialRun.Start().Scene.WiringFaults);

    [Theory]
    [InlineData(FrontEndScenes.Menu)]
    [InlineData(FrontEndScenes.Startup)]
    public void TheFrontEndScenes_AreFullyWired(string scene) =>
        Assert.Empty(MenuRun.Start(scene: scene).Scene.WiringFaults);
}
