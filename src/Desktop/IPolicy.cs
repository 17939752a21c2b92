using Game;

namespace Desktop;

/// <summary>A player's hand on the flippers, asked every frame of a run: hold or not.</summary>
public interface IPolicy
{
    bool Hold(clEngine e);
    IPolicy Fresh();
}
