using Raylib_cs;

namespace Platform;

/// <summary>
/// The window host's overlay: draws requested during OnGUI are kept (in a list that only grows) and drawn
/// after the scene, higher GUI depths first so that lower depths end up on top; equal depths keep call order.
/// </summary>
public sealed class OverlayBatch : IOverlay
{
    public struct Command
    {
        public Rect rect;
        public Texture2D texture;
        public Color tint;
        public int depth;
        public int sequence;
    }

    private Command[] _commands = new Command[64];
    private int _count;

    public int Count => _count;
    public Command this[int i] => _commands[i];

    public void DrawTexture(Rect screenRect, Texture2D texture, Color tint, int depth)
    {
        if (texture == null) return;
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count] = new Command { rect = screenRect, texture = texture, tint = tint, depth = depth, sequence = _count };
        _count++;
    }

    /// <summary>Puts the commands in drawing order: higher depth first, then call order (insertion sort: a handful per frame, already nearly sorted).</summary>
    public void Sort()
    {
        for (int i = 1; i < _count; i++)
        {
            var c = _commands[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _commands[j])) { _commands[j + 1] = _commands[j]; j--; }
            _commands[j + 1] = c;
        }
    }

    private static bool Before(in Command a, in Command b) => a.depth > b.depth || (a.depth == b.depth && a.sequence < b.sequence);

    /// <summary>Draws and forgets this frame's commands (screen pixels, origin top left).</summary>
    public void Flush()
    {
        Sort();
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            var tex = GpuTexture.Get(c.texture);
            // CPU textures keep their bottom row first; a negative source height flips them upright.
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            var dst = new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
            Raylib.DrawTexturePro(tex, src, dst, default, 0f, RlColor.From(c.tint));
            c.texture = null!;
        }
        _count = 0;
    }

    /// <summary>Drops this frame's commands without drawing (headless use).</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) _commands[i].texture = null!;
        _count = 0;
    }
}
