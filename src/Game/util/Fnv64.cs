using System.Runtime.InteropServices;
using System.Text;

namespace ZentryStrike.Game.Util;

/// <summary>
/// 64-bit FNV-1a over bytes: a hash that is the same in every process and on every machine (unlike
/// <see cref="HashCode"/>), for cache keys and checksums written to disk. Not for anything an attacker picks.
/// </summary>
public struct Fnv64
{
    const ulong OFFSET = 14695981039346656037, PRIME = 1099511628211;

    public ulong value;

    public Fnv64() => value = OFFSET;

    public void Add(byte b) => value = (value ^ b) * PRIME;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = value;
        foreach (byte b in bytes) h = (h ^ b) * PRIME;
        value = h;
    }

    public void Add<T>(ReadOnlySpan<T> values) where T : unmanaged => Add(MemoryMarshal.AsBytes(values));

    public void Add(int v) => Add<int>(MemoryMarshal.CreateReadOnlySpan(ref v, 1));

    public void Add(ulong v) => Add<ulong>(MemoryMarshal.CreateReadOnlySpan(ref v, 1));

    public void Add(float v) => Add<float>(MemoryMarshal.CreateReadOnlySpan(ref v, 1));

    public void Add(string s) => Add(Encoding.UTF8.GetBytes(s));
}
