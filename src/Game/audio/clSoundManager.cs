using Platform;
using static Game.clSoundManagerDefs;

namespace Game;

/// <summary>
/// Plays sound effects through the fixed pool of audio sources on its own scene object (slot 0 is the music
/// channel) and keeps the music and sound switches in "sound.dat". Audio loads over three calls of mLoadAudio.
/// </summary>
public class clSoundManager : Behaviour
{
    public const int cLOAD_AUDIO_STEP_COUNT = 3;
    public const string cMUSIC_FOLDER = "Musics";
    public const string cSOUND_FOLDER = "Sounds";

    public int pSoundID;
    public string pFilePath = "";
    public stCapabilities pCapabilities = new(true, 1f);
    public stAudioSource[] pAudio = Array.Empty<stAudioSource>();
    public AudioClip?[] pMusicList = Array.Empty<AudioClip?>();
    public AudioClip?[] pSoundList = Array.Empty<AudioClip?>();
    public int pLoadStep;
    public bool pPaused;

    /// <summary>Keeps an unreadable settings file from being overwritten with defaults.</summary>
    public readonly clSaveGuard pGuard = new("clSoundManager");

    private Action<bool>? _focusHandler;

    protected override void Awake()
    {
        pFilePath = clAuxFunctions.mGetApplicationSavePath() + cSOUND_DATA_FILENAME;
        var sources = gameObject.GetComponents<AudioSource>();
        pAudio = new stAudioSource[sources.Length];
        for (int i = 0; i < sources.Length; i++) pAudio[i] = new stAudioSource { pID = -1, pPaused = false, pSource = sources[i] };
        if (sources.Length < 2)
            Debug.Log("WARNING: SoundManager: " + name + " has " + sources.Length + " audio sources; one for music and at least one for sounds are needed");
        pCapabilities = new stCapabilities(true, 1f);
        pPaused = false;
        // Losing the window (focus or minimised) pauses the game's audio, as the phone's pause message does.
        _focusHandler = focused => { if (focused) UMSG_RESUME_SOUND(); else UMSG_PAUSE_SOUND(); };
        Application.focusChanged += _focusHandler;
    }

    protected override void OnDestroy()
    {
        if (_focusHandler != null) Application.focusChanged -= _focusHandler;
        _focusHandler = null;
    }

    // ---- Loading ----

    /// <summary>One loading step per call: musics, sounds, then the settings file. True once all are done.</summary>
    public bool mLoadAudio()
    {
        switch (pLoadStep)
        {
            case 0: pMusicList = mLoadFolder(cMUSIC_FOLDER); pLoadStep = 1; break;
            case 1: pSoundList = mLoadFolder(cSOUND_FOLDER); pLoadStep = 2; break;
            case 2: mInitiateSettings(); pLoadStep = 3; break;
        }
        return pLoadStep >= cLOAD_AUDIO_STEP_COUNT;
    }

    /// <summary>
    /// The clips of a folder, each at the index its "NN_" name prefix gives (so a missing file leaves a hole
    /// instead of shifting every later sound); clips without a prefix take the next free index.
    /// </summary>
    public static AudioClip?[] mLoadFolder(string aFolder)
    {
        var clips = AssetStore.LoadAll<AudioClip>(aFolder);
        int size = 0;
        foreach (var c in clips) size = Math.Max(size, mPrefixIndex(c.name) + 1);
        size = Math.Max(size, clips.Length);
        var list = new AudioClip?[size];
        var unnumbered = new List<AudioClip>();
        foreach (var c in clips)
        {
            int idx = mPrefixIndex(c.name);
            if (idx >= 0 && list[idx] == null) list[idx] = c;
            else unnumbered.Add(c);
        }
        int free = 0;
        foreach (var c in unnumbered)
        {
            while (free < list.Length && list[free] != null) free++;
            if (free < list.Length) list[free] = c;
        }
        if (clips.Length == 0) Debug.Log("WARNING: SoundManager: no audio clips in \"" + aFolder + "\"");
        for (int i = 0; i < list.Length; i++)
            if (list[i] == null) Debug.Log("WARNING: SoundManager: no clip for index " + i + " in \"" + aFolder + "\"");
        return list;
    }

    private static int mPrefixIndex(string aName)
    {
        int us = aName.IndexOf('_');
        return us > 0 && int.TryParse(aName.AsSpan(0, us), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int v) && v < 1000 ? v : -1;
    }

    private void mInitiateSettings()
    {
        AtomicFile.RemoveStaleTemp(pFilePath);
        if (File.Exists(pFilePath)) mLoadData();
        else mSaveData();
    }

    // ---- Settings file ----

    public bool mLoadData()
    {
        try
        {
            using var fs = clSaveGuard.mOpenRead(pFilePath);
            mReadFrom(fs, ref pCapabilities);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clSoundManager::mLoadData -> Exception: " + e.Message);
            pGuard.mReadFailed(pFilePath, e);
            return false;
        }
    }

    /// <summary>Reads the two switches from a stream; each lands as soon as it is read, so a cut file keeps the first.</summary>
    public static void mReadFrom(Stream aStream, ref stCapabilities aCaps)
    {
        using var r = new BinaryReader(aStream, System.Text.Encoding.UTF8, true);
        aCaps.pMusic.pCanPlay = r.ReadByte() != 0;
        aCaps.pSound.pCanPlay = r.ReadByte() != 0;
    }

    /// <summary>Writes both switches; the old file stays whole if the write fails.</summary>
    public bool mSaveData()
    {
        if (!pGuard.mMaySave(pFilePath)) return false;
        try
        {
            Span<byte> bytes = stackalloc byte[2];
            bytes[0] = pCapabilities.pMusic.pCanPlay ? (byte)1 : (byte)0;
            bytes[1] = pCapabilities.pSound.pCanPlay ? (byte)1 : (byte)0;
            clAtomicFile.mWrite(pFilePath, bytes);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clSoundManager::mSaveData -> Exception: " + e.Message);
            return false;
        }
    }

    // ---- Playing ----

    /// <summary>Plays sound aIdx once on the first free sound slot; dropped (and logged) when every slot is busy.</summary>
    public void mPlaySound(int aIdx)
    {
        if (aIdx < 0 || aIdx >= pSoundList.Length || !pCapabilities.pSound.pCanPlay) return;
        var clip = pSoundList[aIdx];
        if (clip == null) return;
        // While the window is in the background the game still runs; a one-shot asked for then is dropped
        // rather than played out loud.
        if (pPaused) return;
        int slot = -1;
        for (int i = 1; i < pAudio.Length; i++)
        {
            var s = pAudio[i].pSource;
            // A slot paused by us still holds its sound until the resume.
            if (s != null && !s.isPlaying && !pAudio[i].pPaused) { slot = i; break; }
        }
        if (slot < 0)
        {
            Debug.Log("SoundManager: Need More AudioSource!!!");
            return;
        }
        pSoundID++;
        pAudio[slot].pID = pSoundID;
        pAudio[slot].pPaused = false;
        var src = pAudio[slot].pSource!;
        src.clip = clip;
        src.loop = false;
        src.volume = pCapabilities.pSound.pVolume;
        src.pitch = 1f;
        src.Play();
    }

    /// <summary>Starts a music clip looping on the music channel when music is on.</summary>
    public void mPlayMusic(int aIdx)
    {
        if (aIdx < 0 || aIdx >= pMusicList.Length || !pCapabilities.pMusic.pCanPlay || pAudio.Length == 0) return;
        var clip = pMusicList[aIdx];
        var src = pAudio[0].pSource;
        if (clip == null || src == null) return;
        src.clip = clip;
        src.loop = true;
        src.volume = pCapabilities.pMusic.pVolume;
        src.pitch = 1f;
        pAudio[0].pPaused = false;
        src.Play();
        // Music started in the background waits, paused, for the resume.
        if (pPaused) { src.Pause(); pAudio[0].pPaused = true; }
    }

    /// <summary>True when the music channel holds music aIdx and is playing it (or holds it paused by us).</summary>
    public bool mIsMusicOn(int aIdx)
    {
        if (aIdx < 0 || aIdx >= pMusicList.Length || pAudio.Length == 0) return false;
        var src = pAudio[0].pSource;
        return src != null && src.clip != null && src.clip == pMusicList[aIdx] && (src.isPlaying || pAudio[0].pPaused);
    }

    /// <summary>Stops the music channel and clears its clip.</summary>
    public void mStopMusic()
    {
        if (pAudio.Length == 0) return;
        var src = pAudio[0].pSource;
        if (src == null || src.clip == null) return;
        src.Stop();
        src.clip = null;
    }

    /// <summary>Stops the music channel only when it holds the clip of that name.</summary>
    public void mStopMusic(string aName)
    {
        if (pAudio.Length == 0) return;
        var src = pAudio[0].pSource;
        if (src == null || src.clip == null || src.clip.name != aName) return;
        mStopMusic();
    }

    public void mStopSound()
    {
        for (int i = 1; i < pAudio.Length; i++) mClearSlot(i);
    }

    public void mReset(bool aMusic, bool aSound)
    {
        if (aMusic && pAudio.Length > 0) mClearSlot(0);
        if (aSound) mStopSound();
    }

    private void mClearSlot(int i)
    {
        var src = pAudio[i].pSource;
        if (src == null || src.clip == null) return;
        src.Stop();
        pAudio[i].pID = 0;
        pAudio[i].pPaused = false;
        src.clip = null;
    }

    /// <summary>Pauses (true) every playing slot, marking it, or resumes (false) the slots this manager paused.</summary>
    public void mPause(bool aPause)
    {
        pPaused = aPause;
        for (int i = 0; i < pAudio.Length; i++)
        {
            var src = pAudio[i].pSource;
            if (src == null || src.clip == null) continue;
            if (aPause)
            {
                if (src.isPlaying) { pAudio[i].pPaused = true; src.Pause(); }
            }
            else if (pAudio[i].pPaused)
            {
                pAudio[i].pPaused = false;
                src.UnPause();
            }
        }
    }

    // ---- Switches ----

    public void mSetMusicCapabilities(bool aSaveData)
    {
        pCapabilities.pMusic.pCanPlay = !pCapabilities.pMusic.pCanPlay;
        if (aSaveData) mSaveData();
    }

    public void mSetSoundCapabilities(bool aSaveData)
    {
        pCapabilities.pSound.pCanPlay = !pCapabilities.pSound.pCanPlay;
        if (aSaveData) mSaveData();
    }

    public bool mGetSoundCapabilities() => pCapabilities.pSound.pCanPlay;
    public bool mGetMusicCapabilities() => pCapabilities.pMusic.pCanPlay;

    // ---- Native entry points (also the desktop window's focus) ----

    public void UMSG_PAUSE_SOUND() => mPause(true);
    public void UMSG_RESUME_SOUND() => mPause(false);
}
