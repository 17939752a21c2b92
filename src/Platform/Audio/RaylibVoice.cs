using Raylib_cs;

namespace Platform;

/// <summary>
/// The raylib side of one audio source: an alias of the clip's sound for one-shots (aliases share
/// the clip's samples, so many sources can play one clip at once), or a music stream for loops,
/// which raylib wraps without a gap.
/// </summary>
internal sealed class RaylibVoice
{
    public readonly AudioSource source;
    public AudioClip? aliasClip;
    public Sound alias;
    public AudioClip? musicClip;
    public Music music;
    /// <summary>The current play runs on the music stream (it was started looping).</summary>
    public bool streaming;
    /// <summary>Play was asked for and neither Stop nor the end of the clip has come.</summary>
    public bool active;
    public bool paused;

    public RaylibVoice(AudioSource source) => this.source = source;

    public bool HasAlias => aliasClip != null;
    public bool HasMusic => musicClip != null;
}
