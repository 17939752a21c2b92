/*
 * Boots the whole game and follows the play prompt through one start: hidden during the fly-over,
 * shown and armed while the flow waits, and hidden and disarmed once play has begun.
 */
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Menus;

public class PlayPromptTests
{
    [Fact]
    public void The_prompt_shows_after_the_fly_over_while_the_flow_waits_and_goes_when_the_run_is_live()
    {
        using var g = new BootedGame();
        var prompt = GameObject.Find("PlayPrompt")!.GetComponent<clPlayPrompt>()!;
        g.BootToHandOver();
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu(), 400);
        Assert.False(prompt.root!.activeSelf);          // the camera is still flying over the course
        g.StepUntil(() => prompt.root!.activeSelf, 600);
        Assert.True(prompt.armed);
        // The stored level counts from zero, so the prompt shows one more.
        Assert.Equal("Level " + (clProfileLink.Level() + 1), prompt.txtLevel!.text);

        g.Gm.mEventMainMenuBtPlay();
        g.StepUntil(() => clEngine.gameIsLive, 30);
        // One more frame lets the prompt notice that the game is live.
        g.Step();
        Assert.False(prompt.root!.activeSelf);
        Assert.False(prompt.armed);
    }
}
