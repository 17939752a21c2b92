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
        /// <summary>Set for a label (then texture is null).</summary>
        public string? text;
        public float size;
        public TextAnchor anchor;
    }

    private Command[] _commands = new Command[64];
    private int _count;

    public int Count => _count;
    /// <summary>How many commands the last flush drew (the render benchmark draws as many in its bare loop).</summary>
    public int LastFlushCount { get; private set; }
    /// <summary>The font labels are drawn with; without one, labels are dropped.</summary>
    internal FontAtlas? Font { get; set; }
    public Command this[int i] => _commands[i];

    public void DrawTexture(Rect screenRect, Texture2D texture, Color tint, int depth)
    {
        if (texture == null) return;
        Add(new Command { rect = screenRect, texture = texture, tint = tint, depth = depth });
    }

    public float MeasureLine(string text, float size) => Font is { valid: true } f ? f.Measure(text, size) : text.Length * size * 0.5f;

    public void DrawText(Rect screenRect, string text, float size, TextAnchor anchor, Color tint, int depth)
    {
        if (string.IsNullOrEmpty(text)) return;
        Add(new Command { rect = screenRect, text = text, size = size, anchor = anchor, tint = tint, depth = depth, texture = null! });
    }

    private void Add(Command c)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        c.sequence = _count;
        _commands[_count++] = c;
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
        LastFlushCount = _count;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.text != null)
            {
                Font?.DrawScreen(c.text, c.rect, c.size, c.anchor, RlColor.From(c.tint));
                c.text = null;
                continue;
            }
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
        for (int i = 0; i < _count; i++) { _commands[i].texture = null!; _commands[i].text = null; }
        _count = 0;
    }
}
