using System.Runtime.InteropServices;
using System.Text;

namespace KickPath.Desktop.Ui;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings the painter draws, kept between frames so drawing the same label again
/// converts and allocates nothing. Labels keep their line strings until their text changes, so the cache stays small;
/// past <see cref="Limit"/> entries it is emptied and refills with what is still on screen.
/// </summary>
internal sealed unsafe class NativeTextCache : IDisposable
{
    private const int Limit = 512;

    private readonly Dictionary<string, IntPtr> _buffers = new(StringComparer.Ordinal);

    /// <summary>The UTF-8 bytes of <paramref name="text"/>, valid until the next call that empties the cache.</summary>
    public sbyte* Get(string text)
    {
        if (_buffers.TryGetValue(text, out var found))
        {
            return (sbyte*)found;
        }

        if (_buffers.Count >= Limit)
        {
            Clear();
        }

        int length = Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)length + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, length));
        buffer[length] = 0;
        _buffers[text] = (IntPtr)buffer;
        return (sbyte*)buffer;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var pointer in _buffers.Values)
        {
            NativeMemory.Free((void*)pointer);
        }

        _buffers.Clear();
    }
}
