using Platform;

namespace Tests.Rendering;

/// <summary>A test that decodes video with the ffmpeg program; skipped where it is not installed (CI installs it).</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!VideoDecoder.IsInstalled()) Skip = "ffmpeg and ffprobe are not installed (apt-get install ffmpeg)";
    }
}
