namespace Game;

/// <summary>What the level editor can place; <see cref="Other"/> is a node of a file it did not write, kept as it was.</summary>
public enum enEditorPiece
{
    Block, Wall, Ramp, Flipper, FlipperHinge, Drawbridge, Cup, LowCup, DeathZone, DeathFloor,
    Spinner, Rope, Pendulum, Ferry, MovingCup, Raft, Buoy, Coins, CoinArc, Bomb, NumberedBomb, Zombie, Fan, Magnet, Other,
}
