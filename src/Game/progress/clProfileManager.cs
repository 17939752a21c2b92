using Platform;

namespace Game;

public class clProfileManager : Behaviour
{
    // Temporary until the profile lands.
    public int level, bossLevel; public long tokens;
    public int mGetLevel() => level; public void mSetLevel(int l) => level = l;
    public int mGetBossLevel() => bossLevel; public void mSetBossLevel(int l) => bossLevel = l;
    public void mAddShopTokens(long v) => tokens += v; public long mGetShopTokens() => tokens;
}
