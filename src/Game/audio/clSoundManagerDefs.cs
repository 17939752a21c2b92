namespace Game;

/// <summary>The sound manager's file name and records.</summary>
public static class clSoundManagerDefs
{
    public static readonly string cSOUND_DATA_FILENAME = "sound.dat";

    /// <summary>One switch: whether the channel may play, and at what volume.</summary>
    public struct stDataInfo
    {
        public bool pCanPlay;
        public float pVolume;
        public stDataInfo(bool aCanPlay, float aVolume) { pCanPlay = aCanPlay; pVolume = aVolume; }
    }

    /// <summary>The music and the sound switches.</summary>
    public struct stCapabilities
    {
        public stDataInfo pMusic;
        public stDataInfo pSound;
        public stCapabilities(bool aCanPlay, float aVolume)
        {
            pMusic = new stDataInfo(aCanPlay, aVolume);
            pSound = new stDataInfo(aCanPlay, aVolume);
        }
    }

    /// <summary>One slot of the pool: the play id it was last given, whether this manager paused it, its source.</summary>
    public struct stAudioSource
    {
        public int pID;
        public bool pPaused;
        public Platform.AudioSource? pSource;
    }
}
