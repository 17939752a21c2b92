/*
 * Tests the rate limiting that clGameFx puts in front of the sound manager. Requests go through
 * the static PlayManagedSound, which needs a GameFx object in the world, and their effect is read
 * from the fixture's manager: pSoundID counts the sounds accepted, and pAudio[1] is the first
 * voice after the music channel. Each test builds its fixture before the GameFx object.
 */
using Game;
using Platform;

namespace Tests.Audio;

public sealed class SoundManagerManagedSoundsTests
{
    private static clGameFx NewGameFx() => new GameObject("GameFx").AddComponent<clGameFx>();

    [Fact]
    public void Twenty_coin_requests_in_one_frame_play_once_and_the_next_only_after_the_cool_down()
    {
        // Clips of 0.01 s end within one frame and there are eleven sound voices, so the
        // cool-down, not a full pool, is what holds requests back.
        using var f = new SoundManagerFixture(sources: 12, clipSeconds: 0.01f);
        NewGameFx();
        f.T.Step();
        for (int i = 0; i < 20; i++) clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
        Assert.Equal(1, f.Sm.pSoundID);
        Assert.Equal("S" + clGameDefs.cSOUND_COIN, f.Sm.pAudio[1].pSource!.clip!.name);

        int frames = 0;
        while (f.Sm.pSoundID == 1)
        {
            f.T.Step();
            frames++;
            clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
            // Keeps the loop from running forever if the second sound is never accepted.
            Assert.True(frames < 60);
        }
        // The cool-down is 0.1 s and requests come once a frame, so 6 frames (0.1 s) or 7 (0.117
        // s) pass, while 5 or 8 fail.
        Assert.InRange(frames / 60f, 0.1f - 1e-4f, 0.1f + 1f / 60f + 1e-4f);
    }

    [Theory]
    [InlineData(clGameFx.cMANAGED_SOUND_COIN, clGameDefs.cSOUND_COIN)]
    [InlineData(clGameFx.cMANAGED_SOUND_COIN_DROP, clGameDefs.cSOUND_COIN_DROP)]
    [InlineData(clGameFx.cMANAGED_SOUND_ENEMY_HIT, clGameDefs.cSOUND_ENEMY_HIT)]
    [InlineData(clGameFx.cMANAGED_SOUND_ENEMY_DIES, clGameDefs.cSOUND_ENEMY_DIES)]
    [InlineData(clGameFx.cMANAGED_SOUND_WOOD_DESTROYED, clGameDefs.cSOUND_WOOD_DESTROYED)]
    public void Every_managed_number_plays_its_own_sound(int managed, int sound)
    {
        using var f = new SoundManagerFixture(sources: 3);
        NewGameFx();
        clGameFx.PlayManagedSound(managed);
        Assert.Equal("S" + sound, f.Sm.pAudio[1].pSource!.clip!.name);
        Assert.False(f.T.Log.Contains("ERROR"));
        Assert.True(clGameFx.managedSoundsArray[managed].timeCap > 0f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(clGameDefs.cSOUND_BOMB_EXPLODE)]
    public void Numbers_outside_the_table_log_the_error_and_play_nothing(int id)
    {
        using var f = new SoundManagerFixture();
        f.T.ExpectErrors("Attempt to play invalid managed sound");
        NewGameFx();
        clGameFx.PlayManagedSound(id);
        Assert.True(f.T.Log.Contains("ERROR: Attempt to play invalid managed sound. Have you supplied a clgameDefs const by mistake? value:" + id));
        Assert.Equal(0, f.Sm.pSoundID);
    }

    [Fact]
    public void Cool_downs_are_separate_per_entry()
    {
        using var f = new SoundManagerFixture(sources: 4);
        NewGameFx();
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_HIT);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_DIES);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_HIT);
        // No frame passes between the three calls, so the repeated hit falls within its own
        // cool-down. One shared cool-down would give 1 and none at all would give 3; three free
        // voices rule out a full pool.
        Assert.Equal(2, f.Sm.pSoundID);
    }
}
