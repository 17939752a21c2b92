using System.Numerics;
using Game;
using Platform;
using Tests.Audio;

namespace Tests.Run;

public class JumperFxTests
{
    /// <summary>A sound manager in the current world whose clips are named "S" + sound number and end at once.</summary>
    private static clSoundManager AddSoundManager()
    {
        var tmpl = Template.FromJson("{ \"name\": \"SoundManager\", \"components\": [ { \"type\": \"clSoundManager\" }"
            + string.Concat(Enumerable.Repeat(", { \"type\": \"AudioSource\" }", 8)) + " ] }");
        var sm = Platform.Object.Instantiate(tmpl).GetComponent<clSoundManager>()!;
        sm.pSoundList = Enumerable.Range(0, 13).Select(i => (AudioClip?)SoundManagerFixture.Clip("S" + i, 0.01f)).ToArray();
        clGameRefs.pSoundManager = sm;
        return sm;
    }

    private static InputFrame Input(bool held)
    {
        var f = new InputFrame();
        f.mouseButtons[0] = held;
        return f;
    }

    /// <summary>
    /// Mouse patterns over one second at 60 frames: "H" holds for a frame, "." releases. The flipper sound is for a
    /// press while the run is live and the ball flies, at most once per cool-down, never repeated by a hold.
    /// </summary>
    [Theory]
    [InlineData("H", true, clJumper.ePlayerState.FLYING, 1, 1)]                          // held all second
    [InlineData("H.", true, clJumper.ePlayerState.FLYING, 7, 9)]                         // 30 presses: the cool-down caps it
    [InlineData("HHHHHHHHHH..........", true, clJumper.ePlayerState.FLYING, 3, 3)]        // 3 slow presses all play
    [InlineData("H.", false, clJumper.ePlayerState.FLYING, 0, 0)]                        // not live (menus)
    [InlineData("H.", true, clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE, 0, 0)]          // before the launch
    public void TheFlipperSoundPlaysOncePerPressWithinItsCoolDown(string pattern, bool live, clJumper.ePlayerState state, int min, int max)
    {
        using var f = new SoundManagerFixture(sources: 12, clipSeconds: 0.01f);
        clEngine.gameIsLive = live;
        var go = new GameObject("Player");
        var jumper = go.AddComponent<clJumper>();
        var fx = go.AddComponent<clJumperFx>();
        f.T.Step();
        jumper.currentState = state;
        for (int i = 0; i < 60; i++) f.T.Step(Input(pattern[i % pattern.Length] == 'H'));
        int plays = f.Sm.pSoundID;
        Assert.InRange(plays, min, max);
        if (plays > 0) Assert.Contains(f.Sm.pAudio, a => a.pSource?.clip?.name == "S" + fx.flipperSound);
        clEngine.gameIsLive = false;
    }

    [Fact]
    public void TheTrailIsHiddenUntilTheLaunchThenStartsOnTheBallAndStaysShort()
    {
        using var run = new RunFixture();
        run.WaitReady();
        var fx = run.Jumper.GetComponent<clJumperFx>()!;
        var trail = fx.trail!;
        var line = trail.GetComponent<LineRenderer>()!;
        int points = trail.lineSegmentPositions.Length;
        Assert.True(points > 2);
        Assert.False(line.isVisible);

        run.Engine.mGameBegin();
        run.T.Step(2);
        Assert.True(line.isVisible);
        // The trail began on the ball at the start point, not at the pose the piece waited in before the level.
        var ball = run.Jumper.transform.position;
        for (int i = 0; i < points; i++) Assert.True(Vector3.Distance(line.GetPosition(i), ball) < 0.5f, "point " + i + " is far from the ball");

        float longest = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            run.T.Step();
            float length = 0f;
            for (int i = 1; i < line.positionCount; i++) length += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
            longest = MathF.Max(longest, length);
            Assert.Equal(points, line.positionCount);
            Assert.Equal(points, trail.lineSegmentPositions.Length);
        }
        Assert.InRange(longest, 0.2f, 4f);
    }

    [Fact]
    public void TheLaunchHitsTheFirstStopHardEnoughForAPuffAndAKnock()
    {
        using var run = new RunFixture();
        var sm = AddSoundManager();
        run.Launch();
        var fx = run.Jumper.GetComponent<clJumperFx>()!;
        var puff = fx.impactPuff!;
        Assert.Equal(0, puff.particleCount);
        Assert.True(run.T.Host.RunUntil(() => puff.particleCount > 0, 240), "no puff after the launch");
        Assert.InRange(puff.particleCount, fx.impactPuffMin, fx.impactPuffMax);
        Assert.Contains(sm.pAudio, a => a.pSource?.clip?.name == "S" + fx.impactSound);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALostRunWhistlesDownButARetryDoesNot(bool retry, bool whistle)
    {
        using var run = new RunFixture();
        var sm = AddSoundManager();
        run.Launch();
        run.T.Step(2);
        var fx = run.Jumper.GetComponent<clJumperFx>()!;
        if (retry) clNotificationCenter.PostNotification(run.Jumper, "NTF_GAME_RETRY");
        else run.Jumper.NotifyEnemyOfContact_Explode();
        run.T.Step(30);
        Assert.True(run.Jumper.willDie);
        bool played = sm.pAudio.Any(a => a.pSource?.clip?.name == "S" + fx.loseSound);
        Assert.Equal(whistle, played);
    }
}
