using Game;

namespace Desktop;

/// <summary>Holds for a while each time the ball has come to rest, as a patient player does.</summary>
public sealed class RestPolicy(int restFrames, int holdFrames) : IPolicy
{
    public readonly int restFrames = restFrames, holdFrames = holdFrames;
    private int _still, _holding;
    public bool Hold(clEngine e)
    {
        if (!clEngine.gameIsLive) return false;
        if (_holding > 0) { _holding--; return true; }
        var v = e.jumper!.rb!.velocity;
        _still = v.Length() < 0.15f ? _still + 1 : 0;
        if (_still >= restFrames) { _still = 0; _holding = holdFrames; }
        return false;
    }
    public IPolicy Fresh() => new RestPolicy(restFrames, holdFrames);
    public override string ToString() => $"rest {restFrames} hold {holdFrames}";
}
