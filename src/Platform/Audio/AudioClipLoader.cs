namespace Platform;

/// <summary>Loads an audio clip from a file on disk, choosing the decoder by extension (".wav", ".ogg", ".qoa").</summary>
public static class AudioClipLoader
{
    public static AudioClip FromFile(string file, string assetPath = "")
    {
        string name = Path.GetFileNameWithoutExtension(file);
        byte[] bytes = File.ReadAllBytes(file);
        var clip = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" => WavReader.Read(name, bytes),
            ".ogg" => OggReader.Read(name, bytes),
            ".qoa" => QoaReader.Read(name, bytes),
            var ext => throw new InvalidDataException($"unsupported audio file type \"{ext}\""),
        };
        return assetPath.Length == 0 ? clip : clip.WithPath(assetPath);
    }
}
