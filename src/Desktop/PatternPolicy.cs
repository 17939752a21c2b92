using Game;

namespace Desktop;

/// <summary>Holds for fixed frame ranges counted from the launch.</summary>
public sealed class PatternPolicy(Pattern p) : IPolicy
{
    private int _live = -1;
    public bool Hold(clEngine e)
    {
        if (!clEngine.gameIsLive) return false;
        _live++;
        return p.Holds(_live);
    }
    public IPolicy Fresh() => new PatternPolicy(p);
    public override string ToString() => "holds " + p;
}
