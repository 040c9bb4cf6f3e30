using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Corsa.Desktop;

/// <summary>
/// The F3 read-out in the top left corner: the frame time, the game's update time (input to the end of LateUpdate),
/// the draw calls of the 3D pass, the bytes the main thread allocated in the frame and the anti-aliasing in use. Times are averaged over
/// half a second so they can be read; the text is put together in a fixed buffer, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class DebugOverlay
{
    const int Window = 30;
    readonly Utf8Text utf8 = new();
    readonly char[] text = new char[160];
    long frameStart, updateEnd, allocatedAtStart;
    double frameSum, updateSum, shownFrame, shownUpdate;
    int samples;
    long lastAllocated;

    public bool Visible { get; set; }

    /// <summary>A frame begins: the previous one is measured from its start to now.</summary>
    public void FrameBegan()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frameStart != 0)
        {
            frameSum += Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            updateSum += updateEnd > frameStart ? Stopwatch.GetElapsedTime(frameStart, updateEnd).TotalMilliseconds : 0;
            lastAllocated = allocated - allocatedAtStart;
            if (++samples == Window)
            {
                shownFrame = frameSum / samples;
                shownUpdate = updateSum / samples;
                frameSum = updateSum = 0;
                samples = 0;
            }
        }
        frameStart = now;
        allocatedAtStart = allocated;
    }

    /// <summary>The game's update is done and drawing starts.</summary>
    public void UpdateEnded() => updateEnd = Stopwatch.GetTimestamp();

    public void Paint(Font font, int drawCalls, string antialiasing, int width)
    {
        if (!Visible) return;
        int n = 0;
        Append("frame ", ref n); Append(shownFrame, ref n); Append(" ms\nupdate ", ref n); Append(shownUpdate, ref n);
        Append(" ms\ndraw calls ", ref n); Append(drawCalls, ref n);
        Append("\nallocated ", ref n); Append(lastAllocated, ref n); Append(" B", ref n);
        Append("\nanti-aliasing ", ref n); Append(antialiasing, ref n);
        float size = Math.Clamp(width / 30f, 14f, 28f);
        Raylib.DrawRectangle(0, 0, (int)(size * 9.5f), (int)(size * 5.7f), new Color(0, 0, 0, 170));
        var span = text.AsSpan(0, n);
        int line = 0;
        while (span.Length > 0)
        {
            int end = span.IndexOf('\n');
            var piece = end < 0 ? span : span[..end];
            fixed (byte* p = utf8.Encode(piece))
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(size * 0.4f, size * (0.3f + 1.1f * line)), size, 1f, new Color(255, 255, 255, 255));
            span = end < 0 ? default : span[(end + 1)..];
            line++;
        }
    }

    void Append(string s, ref int n) { s.AsSpan().CopyTo(text.AsSpan(n)); n += s.Length; }

    void Append(double v, ref int n)
    {
        v.TryFormat(text.AsSpan(n), out int w, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }

    void Append(long v, ref int n)
    {
        v.TryFormat(text.AsSpan(n), out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }
}
