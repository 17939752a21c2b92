using Game;
using Platform;

namespace ReplayBot;

/// <summary>
/// Feeds a level replay recorded at 60 fps into a host that plays the run at another frame rate. Up to the moment
/// the run goes live the recording is fed as it is (the boot and the menu step by frame and would move every
/// prop's phase); from then on each frame lasts 1/fps and gets the input the recording had at the same game time,
/// and a press the host's frames stepped over (shorter than one of its frames) is held for that one frame, as the
/// window's input queue does with a quick tap.
/// </summary>
public sealed class RetimedReplay
{
    private readonly ReplayFile _file;
    private readonly double[] _start;   // game time at the start of each recorded frame
    private readonly float _frameTime;
    private readonly InputFrame _input = new();
    private double _time;
    private int _next;
    private bool _retimed;

    /// <summary>The moment the run went live (recorded time), or -1 before.</summary>
    public double LiveAt { get; private set; } = -1;

    public RetimedReplay(GameHost host, ReplayFile file, float frameTime)
    {
        _file = file;
        _frameTime = frameTime;
        _start = new double[file.frames.Count];
        double t = 0;
        for (int i = 0; i < file.frames.Count; i++) { _start[i] = t; t += file.frames[i].dt; }
        host.InputFilter = Filter;
    }

    private void Filter(int frame, ref float dt, ref InputFrame? input)
    {
        if (!_retimed && clEngine.gameIsLive) { _retimed = true; LiveAt = _time; }
        if (!_retimed && _next < _start.Length)
        {
            var f = _file.frames[_next++];
            dt = f.dt;
            f.ApplyTo(_input);
            input = _input;
            _time += dt;
            return;
        }
        dt = _frameTime;
        // The recorded frames that began since the last host frame, up to this one's start: the last gives the
        // state, and a button held in any of them is held now.
        byte mouse = 0;
        ulong keys = 0;
        int last = Math.Max(0, _next - 1);
        while (_next < _start.Length && _start[_next] <= _time + 1e-6)
        {
            mouse |= _file.frames[_next].mouse;
            keys |= _file.frames[_next].keys;
            last = _next++;
        }
        var r = _file.frames[last];
        r.mouse |= mouse;
        r.keys |= keys;
        r.ApplyTo(_input);
        input = _input;
        _time += dt;
    }
}
