using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>The F3 overlay: this frame's time, the average and worst of the last 120 frames, and a bar per frame.</summary>
internal sealed class FrameTimeOverlay
{
    const int History = 120;
    readonly float[] ms = new float[History];
    int next, filled;

    public bool visible;

    /// <summary>Records one frame's length in seconds (every frame, shown or not).</summary>
    public void Record(float seconds)
    {
        ms[next] = seconds * 1000f;
        next = (next + 1) % History;
        filled = System.Math.Min(filled + 1, History);
    }

    public void Draw(int drawCalls)
    {
        if (!visible || filled == 0) return;
        float sum = 0f, worst = 0f;
        for (int i = 0; i < filled; i++) { sum += ms[i]; worst = MathF.Max(worst, ms[i]); }
        float last = ms[(next + History - 1) % History];
        const int x = 8, y = 8, w = History * 2, h = 60;
        Raylib.DrawRectangle(x - 4, y - 4, w + 8, h + 44, new RColor(0, 0, 0, 150));
        // Bars against a 33 ms scale with a line at 16.7 ms (60 frames a second).
        for (int i = 0; i < filled; i++)
        {
            float v = ms[(next + History - filled + i) % History];
            int bh = (int)MathF.Min(h, v / 33.3f * h);
            var c = v <= 17.5f ? new RColor(120, 220, 120, 255) : v <= 34f ? new RColor(240, 200, 80, 255) : new RColor(240, 90, 80, 255);
            Raylib.DrawRectangle(x + i * 2, y + h - bh, 2, bh, c);
        }
        Raylib.DrawLine(x, y + h / 2, x + w, y + h / 2, new RColor(255, 255, 255, 90));
        Raylib.DrawText($"{last:F1} ms  avg {sum / filled:F1}  max {worst:F1}", x, y + h + 6, 14, RColor.White);
        Raylib.DrawText($"{drawCalls} draw calls", x, y + h + 22, 14, RColor.White);
    }
}
