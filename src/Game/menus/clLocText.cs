using Platform;

namespace Game;

/// <summary>
/// Puts a text of the table (<see cref="clLocStrings"/>) into the label beside it, and again whenever the
/// language changes. Labels whose text the code writes (a level number, a price) carry one too, with no key:
/// their box and the keys the code may put there (<see cref="keys"/>) are what the fit test measures.
/// </summary>
public class clLocText : Behaviour
{
    /// <summary>The text's key; empty when the code writes the label.</summary>
    public string key = "";
    /// <summary>The room the text has, in the label's own units (its line height is fontSize × characterSize / 10); 0: not measured.</summary>
    public float boxWidth;
    /// <summary>The room for all its lines; 0: one line's height is not limited.</summary>
    public float boxHeight;
    /// <summary>For a label the code writes: the keys it may show, comma-separated, a trailing * for all keys of a prefix.</summary>
    public string keys = "";

    private TextMesh? _label;
    private static readonly List<clLocText> Live = new();

    protected override void Awake()
    {
        _label = GetComponent<TextMesh>();
        if (_label == null) Debug.Log("WARNING: clLocText on " + gameObject.name + " has no label beside it");
        mApply();
    }

    // A label shown again may have missed a change of language while it was hidden.
    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        mApply();
    }
    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Writes the key's text in the current language into the label.</summary>
    public void mApply()
    {
        if (_label != null && key.Length > 0) _label.text = clLocStrings.mText(key);
    }

    /// <summary>Every label on view written again (the language changed).</summary>
    public static void mRefreshAll()
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            if (i >= Live.Count) continue;
            var t = Live[i];
            if (t) t.mApply();
            else Live.RemoveAt(i);
        }
    }
}
