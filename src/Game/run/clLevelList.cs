using Platform;

namespace Game;

/// <summary>
/// The director's levels in play order (Game/Engine's "prefHardcodedLevels": {"assets": [...]}). Each level's template
/// is read from its asset the first time it is asked for, not when the engine is built: a run plays one level, and
/// reading all of them took the engine's first build about 5 ms. An entry whose asset is missing reads as null (logged
/// once, when first asked for), as an entry the binder could not load did before.
/// </summary>
public sealed class clLevelList
{
    /// <summary>The levels' asset paths, in play order (bound from the engine's template).</summary>
    public List<string> assets = new();

    private List<Template?>? mTemplates;
    private List<bool>? mRead;

    public int Count => mTemplates?.Count ?? assets.Count;

    public Template? this[int i]
    {
        get
        {
            Prepare();
            if (!mRead![i])
            {
                mRead[i] = true;
                string path = assets[i];
                if (path.Length > 0)
                {
                    mTemplates![i] = AssetStore.Load<Template>(path);
                    if (mTemplates[i] == null) Debug.Log($"ERROR: the level list's entry {i}: asset not found \"{path}\"");
                }
            }
            return mTemplates![i];
        }
        set
        {
            Prepare();
            mTemplates![i] = value;
            mRead![i] = true;
        }
    }

    /// <summary>Whether entry i's template has been read (or set) yet.</summary>
    public bool mIsRead(int i) => mRead != null && i >= 0 && i < mRead.Count && mRead[i];

    /// <summary>Empties the list (a run with no levels to play).</summary>
    public void Clear()
    {
        Prepare();
        mTemplates!.Clear();
        mRead!.Clear();
    }

    private void Prepare()
    {
        if (mTemplates != null) return;
        mTemplates = new List<Template?>(assets.Count);
        mRead = new List<bool>(assets.Count);
        for (int i = 0; i < assets.Count; i++) { mTemplates.Add(null); mRead.Add(false); }
    }
}
