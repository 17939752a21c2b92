using Game;
using Platform;
using Tests.Flow;

namespace Tests.Audio;

/// <summary>A sound manager with a pool of a given size and synthetic clips, in a fresh headless world.</summary>
public sealed class SoundManagerFixture : IDisposable
{
    public TestHost T { get; }
    public clSoundManager Sm { get; }

    public SoundManagerFixture(int sources = 4, int sounds = 13, float clipSeconds = 5f)
    {
        GameStateReset.All();
        T = new TestHost();
        // Sources first, then the manager, as the template lists them: the manager takes them at creation.
        var tmpl = Template.FromJson("{ \"name\": \"SoundManager\", \"components\": [ { \"type\": \"clSoundManager\" }"
            + string.Concat(Enumerable.Repeat(", { \"type\": \"AudioSource\" }", sources)) + " ] }");
        Sm = Platform.Object.Instantiate(tmpl).GetComponent<clSoundManager>()!;
        Sm.pSoundList = Enumerable.Range(0, sounds).Select(i => (AudioClip?)Clip("S" + i, clipSeconds)).ToArray();
        Sm.pMusicList = new AudioClip?[] { Clip("00_Default", 30f), Clip("01_Game", 30f) };
        clGameRefs.pSoundManager = Sm;
    }

    public static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)(1000 * seconds)]);

    public string FilePath => Path.Combine(T.SaveDir, clSoundManagerDefs.cSOUND_DATA_FILENAME);

    public int Playing() => Sm.pAudio.Skip(1).Count(s => s.pSource!.isPlaying);

    public void Dispose()
    {
        T.Dispose();
        GameStateReset.All();
    }
}
