/*
 * Steps a FocusHold through runs of window states, one Update per frame, and checks Held and
 * Returned after each. The hold remembers earlier steps, so a run needs a fresh one and the order
 * of its steps matters: an unfocused step runs free at the start, but is held once focus has been
 * seen.
 */
using Zembrak.Desktop.Hosting;

namespace Zembrak.Desktop.Tests;

public sealed class FocusHoldTests
{
    // each step: focused, minimised, driven by a replay or the pilot; then whether the game is held and whether
    // this is the frame it comes back
    public static TheoryData<string, (bool Focused, bool Minimised, bool Driven, bool Held, bool Returned)[]> Runs => new()
    {
        { "never focused (a display without a window manager): runs",
            [(false, false, false, false, false), (false, false, false, false, false)] },
        { "focus lost, then back: held, then one return",
            [(true, false, false, false, false), (false, false, false, true, false), (false, false, false, true, false),
             (true, false, false, false, true), (true, false, false, false, false)] },
        { "minimised, even before any focus: held",
            [(false, true, false, true, false), (true, false, false, false, true)] },
        { "a replay or the pilot is never held",
            [(true, false, true, false, false), (false, false, true, false, false), (false, true, true, false, false)] },
        { "the pilot hands the window back while it is in the background: held from then",
            [(true, false, true, false, false), (false, false, true, false, false), (false, false, false, true, false)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void HoldsWhileInTheBackground_AndSaysOnceWhenItComesBack(
        string run, (bool Focused, bool Minimised, bool Driven, bool Held, bool Returned)[] steps)
    {
        var hold = new FocusHold(enabled: true);
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            // Held and Returned describe the step just given, so both are read before the next
            // Update. In the second run Held is true at steps 1 and 2, and Returned at step 3
            // alone.
            hold.Update(s.Focused, s.Minimised, s.Driven);
            Assert.True(s.Held == hold.Held, $"{run}: step {i} held");
            Assert.True(s.Returned == hold.Returned, $"{run}: step {i} returned");
        }
    }

    [Fact]
    public void SwitchedOff_NeverHolds()
    {
        var hold = new FocusHold(enabled: false);
        hold.Update(focused: true, minimised: false, driven: false);
        // Focus lost and minimised at once: with the hold enabled either would do, so the false
        // below can only come from the switch.
        hold.Update(focused: false, minimised: true, driven: false);
        Assert.False(hold.Held);
        hold.Update(focused: true, minimised: false, driven: false);
        Assert.False(hold.Returned);
    }
}
