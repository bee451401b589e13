/*
 * Drives RealTimeLoop.Run against a small hosted game and counts, through a behaviour in its
 * scene, the updates and quit notices that arrive. One test ends the loop through the close
 * callback, the other through a quit asked from inside the game.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;

namespace Tovu.Engine.Tests.Core;

[Collection("app")]
public class RealTimeLoopTests
{
    sealed class QuitWatcher : Behaviour
    {
        public int quits;
        public int frames;
        protected internal override void Update() => frames++;
        protected internal override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void Closing_the_window_ends_the_loop_with_one_quit_notice()
    {
        QuitWatcher? w = null;
        using var host = TestGame.Run(_ => w = new GameObject("W").Add(new QuitWatcher()));
        var polls = 0;
        // Polls 1 to 3 return false and the fourth returns true, so no update may follow the
        // closing poll.
        RealTimeLoop.Run(host.App, () => ++polls > 3);
        Assert.Equal(1, w!.quits);
        Assert.Equal(3, w.frames);
        host.App.NotifyQuit(); // a second notice (the program's own shutdown path) is not delivered again
        Assert.Equal(1, w.quits);
    }

    [Fact]
    public void A_quit_asked_by_the_game_ends_the_loop_after_its_frame_with_the_notice()
    {
        QuitWatcher? w = null;
        using var host = TestGame.Run(_ => w = new GameObject("W").Add(new QuitWatcher()));
        w!.Invoke(Application.Quit, 0f);
        // The callback never asks to close, so only the game's own request can end this call.
        RealTimeLoop.Run(host.App, () => false);
        Assert.Equal(1, w.quits);
        Assert.True(host.App.QuitRequested);
    }
}
