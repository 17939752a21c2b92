namespace Platform;

/// <summary>
/// Plays a replay into a host: every frame gets the recorded time step and input, whatever the host's own
/// clock and devices say. When the frames run out it asks the application to quit.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;
    private readonly InputFrame _input = new();
    private int _next;

    public bool Finished => _next >= _file.frames.Count + PlayOn;
    /// <summary>Idle frames (1/60 s, nothing pressed, the pointer where it was) played after the recorded ones.</summary>
    public int PlayOn { get; init; }
    /// <summary>While true the host's own frames run, with no input (a level run's boot, before its moment).</summary>
    public bool Waiting { get; set; }
    public int FramesPlayed => _next;

    public ReplayPlayer(GameHost host, ReplayFile file)
    {
        _file = file;
        host.InputFilter = Filter;
    }

    private void Filter(int frame, ref float dt, ref InputFrame? input)
    {
        if (Waiting)
        {
            input = null;
            return;
        }
        if (Finished)
        {
            Application.Quit();
            input = null;
            return;
        }
        var f = _next < _file.frames.Count ? _file.frames[_next] : Idle();
        _next++;
        dt = f.dt;
        f.ApplyTo(_input);
        input = _input;
        if (Finished) Application.Quit();
    }

    private ReplayFrame Idle()
    {
        var f = new ReplayFrame { dt = 1f / 60f };
        if (_file.frames.Count > 0) (f.mx, f.my) = (_file.frames[^1].mx, _file.frames[^1].my);
        return f;
    }
}
