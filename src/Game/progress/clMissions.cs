using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The missions: goals drawn from the level records, a few on view at a time in a fixed order. When a run has
/// been booked, each mission on view that is reached pays its coins once and gives its place to the next one;
/// which are paid is kept in "levels.dat".
/// </summary>
public static class clMissions
{
    /// <summary>How many missions are on view at a time.</summary>
    public const int cON_VIEW = 3;

    private static int Won(clLevelRecords r) => r.mCountLevels(x => x.mWon);
    private static int AllCoins(clLevelRecords r) => r.mCountLevels(x => (x.pStars & stLevelRecord.cSTAR_ALL_COINS) != 0);
    private static int Par(clLevelRecords r) => r.mCountLevels(x => (x.pStars & stLevelRecord.cSTAR_PAR) != 0);
    private static int Stars(clLevelRecords r)
    {
        int n = 0;
        for (int i = 0; i < r.mCount; i++) n += r.mGet(i).mStarCount;
        return n;
    }

    /// <summary>The missions in the order they come on view (at most 32: one bit each in the file).</summary>
    public static readonly stMission[] All =
    {
        new(clMissionTexts.cWIN_LEVELS, 3, 50, Won),
        new(clMissionTexts.cALL_COINS_ONE, 1, 40, AllCoins),
        new(clMissionTexts.cPAR_ONE, 1, 40, Par),
        new(clMissionTexts.cWIN_LEVELS, 8, 100, Won),
        new(clMissionTexts.cALL_COINS, 5, 120, AllCoins),
        new(clMissionTexts.cSTARS, 15, 150, Stars),
        new(clMissionTexts.cPAR, 5, 150, Par),
        new(clMissionTexts.cWIN_LEVELS, 20, 300, Won),
        new(clMissionTexts.cSTARS, 45, 400, Stars),
        new(clMissionTexts.cWIN_LEVELS, 44, 800, Won),
    };

    public static bool mClaimed(clLevelRecords r, int i) => (r.pMissionsClaimed & (1u << i)) != 0;

    /// <summary>The missions on view: the first few not yet paid, in order.</summary>
    public static List<int> mOnView(clLevelRecords r)
    {
        var list = new List<int>(cON_VIEW);
        for (int i = 0; i < All.Length && list.Count < cON_VIEW; i++) if (!mClaimed(r, i)) list.Add(i);
        return list;
    }

    /// <summary>
    /// Pays every mission on view that is reached (and any that comes on view already reached), marks it paid
    /// and returns the coins paid; the caller saves the profile and the records.
    /// </summary>
    public static int mClaimReached(clLevelRecords r, clProfileManager? profile)
    {
        int paid = 0;
        for (bool again = true; again;)
        {
            again = false;
            foreach (int i in mOnView(r))
            {
                var m = All[i];
                if (m.pMeasure(r) < m.pGoal) continue;
                r.pMissionsClaimed |= 1u << i;
                paid += m.pReward;
                if (profile) profile!.mAddShopTokens(m.pReward);
                Debug.Log("Missions: \"" + mName(i, clGameData.cLANGUAGE_IDX_EN) + "\" done, +" + m.pReward);
                again = true;
            }
        }
        return paid;
    }

    /// <summary>The mission's text in the current language (or a given one: the log writes English).</summary>
    public static string mName(int i) => mName(i, clLocStrings.mLanguage());

    public static string mName(int i, int language) =>
        string.Format(CultureInfo.InvariantCulture, clLocStrings.mText(All[i].pKey, language), clLocStrings.mNumber(All[i].pGoal, language));

    /// <summary>The missions popup's text: each mission on view with its progress and reward.</summary>
    public static string mText(clLevelRecords r)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        foreach (int i in mOnView(r))
        {
            var m = All[i];
            lines.Add(clLocStrings.mFormat(clMissionTexts.cLINE_FORMAT, mName(i), clLocStrings.mNumber(Math.Min(m.pMeasure(r), m.pGoal)),
                clLocStrings.mNumber(m.pGoal), clLocStrings.mNumber(m.pReward)));
        }
        return lines.Count == 0 ? clLocStrings.mText(clMissionTexts.cALL_DONE) : string.Join("\n\n", lines);
    }
}
