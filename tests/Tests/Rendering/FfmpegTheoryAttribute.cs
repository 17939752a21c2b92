using Platform;

namespace Tests.Rendering;

/// <summary>A table of cases that decode video with the ffmpeg program; skipped where it is not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!VideoDecoder.IsInstalled()) Skip = "ffmpeg and ffprobe are not installed (apt-get install ffmpeg)";
    }
}
