using Zembrak.Game.Content;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Content;

public class ControlsCardTests
{
    [Theory]
    [InlineData("W / S or Up / Down; pad left stick up / down", "W / S or Up / Down")]
    [InlineData("Q / E, or drag with the right mouse button; pad right stick", "Q / E")]
    [InlineData("F11", "F11")]
    public void KeyboardPart_KeepsTheKeysOnly(string keys, string shown) =>
        Assert.Equal(shown, ControlsCard.KeyboardPart(keys));

    [Fact]
    public void PausePanel_ListsTheHostsControls_WhenTheHostGivesThem()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        session.Provide(new ControlsHelp([("Throttle up / down", "W / S; pad left stick"), ("Brake", "B; pad B")]));
        session.Store.SetInt(ProgressKeys.UnlockLevel, 4);
        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder });
        Scene scene = session.Scenes.LoadNow(SceneNames.Gameplay);

        SceneObject controls = scene.FindObject("GameManager")!.GetComponent<Zembrak.Game.Level.GameManagerGP>()!
            .GamePausedPanel.FindChild("Controls")!;
        var texts = new List<UiText>();
        controls.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Text == "W / S");
        Assert.Contains(texts, t => t.Text == "Brake");
    }
}
