using System.Runtime.InteropServices;
using System.Text;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 copies of strings for raylib, kept across frames: labels re-create their strings only when the
/// text changes, so drawing the same text again finds its buffer and allocates nothing.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    private const int Limit = 4096;
    private readonly Dictionary<string, nint> _buffers = new(StringComparer.Ordinal);

    public sbyte* Get(string text)
    {
        if (_buffers.TryGetValue(text, out nint p))
        {
            return (sbyte*)p;
        }

        if (_buffers.Count >= Limit)
        {
            Clear();
        }

        int n = Encoding.UTF8.GetByteCount(text);
        p = Marshal.AllocHGlobal(n + 1);
        var span = new Span<byte>((void*)p, n + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[n] = 0;
        _buffers[text] = p;
        return (sbyte*)p;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var p in _buffers.Values)
        {
            Marshal.FreeHGlobal(p);
        }

        _buffers.Clear();
    }
}
