namespace Game;

/// <summary>The news feed's records: the progress kept in "newsdata.dat" and one promoted game of the list.</summary>
public static class clNewsManagerDefs
{
    /// <summary>Which entry is current and how far its video got. Saved in "newsdata.dat" (11 bytes).</summary>
    public sealed class clData
    {
        public int pVersion = clNewsManager.cDATA_VERSION;
        public int pEntryIdx;
        /// <summary>The list has been downloaded.</summary>
        public bool pInfo;
        /// <summary>The current entry's video has been downloaded.</summary>
        public bool pVideo;
        /// <summary>The current video has been shown.</summary>
        public bool pShown;

        /// <summary>Back to the first entry with nothing downloaded or shown.</summary>
        public void mReset()
        {
            pEntryIdx = 0;
            pInfo = false;
            pVideo = false;
            pShown = false;
        }
    }

    /// <summary>One promoted game of the list "newsinfo.dat".</summary>
    public struct stEntry
    {
        public int pAppID;
        /// <summary>Shown as the tile's caption.</summary>
        public string pName;
        /// <summary>Where its video is downloaded from.</summary>
        public string pURL;
        /// <summary>The iOS store link (kept; the desktop opens the Android one).</summary>
        public string pIOS;
        public string pAndroid;
    }
}
