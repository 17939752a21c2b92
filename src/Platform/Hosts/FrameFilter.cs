namespace Platform;

/// <summary>
/// Sees, and may replace, the time step and the input of each frame before the world runs it
/// (recording and replaying sessions). frame is the 1-based index of the frame about to run.
/// </summary>
public delegate void FrameFilter(int frame, ref float realDelta, ref InputFrame? input);
