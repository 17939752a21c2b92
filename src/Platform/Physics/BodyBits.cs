using System.Numerics;

namespace Platform;

/// <summary>
/// A set of bodies by their place in the layer's body list, one bit each, walked in list order (so work done
/// for the members happens in the same order as a walk over the whole list would do it).
/// </summary>
internal sealed class BodyBits
{
    // Room for 1024 bodies before it grows, so a level that adds bodies mid-run allocates nothing here.
    private ulong[] _words = new ulong[16];
    // Words past this one have never held a member: walks stop there rather than at the end of the room.
    private int _used;

    public ulong[] Words => _words;

    public bool Has(int i) => i >= 0 && (i >> 6) < _words.Length && (_words[i >> 6] & (1UL << i)) != 0;

    public void Set(int i)
    {
        if ((i >> 6) >= _words.Length) Array.Resize(ref _words, Math.Max(_words.Length * 2, (i >> 6) + 1));
        if ((i >> 6) >= _used) _used = (i >> 6) + 1;
        _words[i >> 6] |= 1UL << i;
    }

    public void Clear(int i)
    {
        if ((i >> 6) < _words.Length) _words[i >> 6] &= ~(1UL << i);
    }

    /// <summary>A swap-remove: the body at `i` leaves, the one at `last` takes its place (its membership goes with it).</summary>
    public void SwapRemove(int i, int last)
    {
        bool lastHad = Has(last);
        Clear(last);
        if (i == last) return;
        if (lastHad) Set(i); else Clear(i);
    }

    public void SetAll(int count)
    {
        for (int i = 0; i < count; i += 64)
            if (count - i >= 64) { Set(i); _words[i >> 6] = ulong.MaxValue; }
            else { Set(i); _words[i >> 6] = (1UL << (count - i)) - 1; }
    }

    /// <summary>The next member at or after `i`, or -1.</summary>
    public int Next(int i)
    {
        if (i < 0) i = 0;
        int w = i >> 6, used = _used;
        if (w >= used) return -1;
        var words = _words;
        ulong bits = words[w] & (ulong.MaxValue << (i & 63));
        while (true)
        {
            if (bits != 0) return (w << 6) + BitOperations.TrailingZeroCount(bits);
            if (++w >= used) return -1;
            bits = words[w];
        }
    }
}
