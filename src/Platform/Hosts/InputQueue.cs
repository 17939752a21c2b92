namespace Platform;

/// <summary>
/// The device's buttons and keys as seen at every poll between two frames, folded into one frame's input: a press
/// and release that both fall between two frames (a quick tap on a slow machine) is held for that one frame rather
/// than lost, and presses the device queued (keys) count even when no poll saw them down.
/// </summary>
public sealed class InputQueue
{
    private readonly bool[] _down, _pressedSince, _held, _heldBefore;

    public InputQueue(int slots)
    {
        _down = new bool[slots];
        _pressedSince = new bool[slots];
        _held = new bool[slots];
        _heldBefore = new bool[slots];
    }

    public int Count => _down.Length;

    /// <summary>A poll's state of one slot.</summary>
    public void Sample(int slot, bool down)
    {
        if (down && !_down[slot]) _pressedSince[slot] = true;
        _down[slot] = down;
    }

    /// <summary>A press the device queued for a slot (seen even when it was let go before the poll).</summary>
    public void Pressed(int slot) => _pressedSince[slot] = true;

    /// <summary>Closes the frame: a slot is held when it is down now or was pressed at any time since the last frame.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _down.Length; i++)
        {
            _heldBefore[i] = _held[i];
            _held[i] = _down[i] || _pressedSince[i];
            _pressedSince[i] = false;
        }
    }

    /// <summary>Held in the frame just closed.</summary>
    public bool Held(int slot) => _held[slot];

    /// <summary>Held in the frame just closed and not in the one before (a press, once).</summary>
    public bool PressedThisFrame(int slot) => _held[slot] && !_heldBefore[slot];
}
