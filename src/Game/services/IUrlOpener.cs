namespace Game;

/// <summary>What opens a web page for the game (the device's browser); tests put a recorder in its place.</summary>
public interface IUrlOpener
{
    void mOpen(string url);
}
