namespace Tovu.Engine.Raylib.Tests;

public class LostPressRecoveryTests
{
    /// <summary>
    /// Frames of one button: queued presses, whether the library showed a press (p) and whether the
    /// button is held (d), per frame; the frames in which a lost press is reported.
    /// </summary>
    [Theory]
    [InlineData("1p", "")]                    // both saw it in the same frame
    [InlineData("1,p", "")]                   // the library a frame after the queue
    [InlineData("p,1", "")]                   // the queue a frame after the library
    [InlineData("1,,,", "1")]                 // the library never saw it: a tap, once, one frame late
    [InlineData("2,,,", "1,2")]               // two lost in one frame: one tap per frame
    [InlineData("2p,,", "1")]                 // one seen, one lost
    [InlineData("1,,1,p,,", "1")]             // a lost one, then a seen one
    [InlineData("p,,,1,,", "4")]              // a library press long ago matches nothing later
    [InlineData("p,p,p", "")]                 // no queue reports at all (another source of input)
    [InlineData("2pd,d,,", "2")]              // a fast series in a slow frame: the lost one waits for the release
    [InlineData("3pd,d,pd,,,", "3,4")]        // ... and never goes missing while presses keep the button down
    public void Every_queued_press_counts_once(string frames, string expectedTaps)
    {
        var recovery = new LostPressRecovery();
        var taps = new List<int>();
        var steps = frames.Split(',');
        for (var f = 0; f < steps.Length; f++)
        {
            var step = steps[f];
            var queued = step.Length > 0 && char.IsDigit(step[0]) ? step[0] - '0' : 0;
            if (recovery.Frame(0, queued, step.Contains('p'), step.Contains('d'))) taps.Add(f);
        }
        Assert.Equal(expectedTaps, string.Join(',', taps));
    }

    [Fact]
    public void Buttons_are_kept_apart()
    {
        var recovery = new LostPressRecovery();
        Assert.False(recovery.Frame(0, 1, false));
        Assert.False(recovery.Frame(1, 0, true));
        Assert.True(recovery.Frame(0, 0, false));
        Assert.False(recovery.Frame(1, 1, false)); // the right button's queue report meets its library press
        Assert.False(recovery.Frame(1, 0, false));
    }
}
