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

    public bool Finished => _next >= _file.frames.Count;
    public int FramesPlayed => _next;

    public ReplayPlayer(GameHost host, ReplayFile file)
    {
        _file = file;
        host.InputFilter = Filter;
    }

    private void Filter(int frame, ref float dt, ref InputFrame? input)
    {
        if (Finished)
        {
            Application.Quit();
            input = null;
            return;
        }
        var f = _file.frames[_next++];
        dt = f.dt;
        f.ApplyTo(_input);
        input = _input;
        if (Finished) Application.Quit();
    }
}
