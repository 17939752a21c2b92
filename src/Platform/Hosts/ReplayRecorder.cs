namespace Platform;

/// <summary>Records every frame's time step and input of a host into a replay.</summary>
public sealed class ReplayRecorder
{
    public ReplayFile File { get; } = new();

    public ReplayRecorder(GameHost host, int seed)
    {
        File.seed = seed;
        var previous = host.InputFilter;
        host.InputFilter = (int frame, ref float dt, ref InputFrame? input) =>
        {
            previous?.Invoke(frame, ref dt, ref input);
            File.frames.Add(ReplayFrame.From(dt, input));
        };
    }
}
