/*
 * Checks that dropping keys clears both the held and the just-pressed state, so the same key
 * reported down again counts as a new press.
 */
using Zembrak.Platform.Input;

namespace Zembrak.Platform.Tests.Runtime;

public class TouchControlsKeysTests
{
    [Fact]
    public void DropKeys_ForgetsHeldAndPressedKeys_AndAKeyStillHeldAfterCountsAsPressedAgain()
    {
        var controls = new TouchControls();
        controls.SetKey(GameKey.Back, true);

        controls.DropKeys();

        Assert.False(controls.GetKey(GameKey.Back));
        Assert.False(controls.GetKeyDown(GameKey.Back));
        controls.SetKey(GameKey.Back, true);
        Assert.True(controls.GetKeyDown(GameKey.Back));
    }
}
