using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Twinreach.App;

/// <summary>
/// What each frame costs, for <c>--report PATH</c>: the time of the updates and the draw of every
/// drawn frame (the present, where the GPU driver does its work, is left out, as the bare window's
/// measurement leaves it out), the bytes this thread allocated over it, and the bytes allocated by
/// the updates that drew nothing (an idle frame). The first <see cref="SettleFrames"/> updates
/// are left out too: they build the scene and fill the caches.
/// </summary>
internal sealed class FrameReport
{
    public const int SettleFrames = 240;
    private readonly Stopwatch _clock = new();
    private readonly List<double> _drawnMs = new(4096);
    private readonly List<double> _drawOnlyMs = new(4096);
    private double _updateMsOfFrame;
    private readonly List<long> _drawnBytes = new(4096);
    private readonly List<long> _idleBytes = new(4096);
    private long _updates;
    private long _allocatedAtFrameStart;
    private bool _inFrame;

    public void UpdateStarts()
    {
        _updates++;
        if (!_inFrame)
        {
            _inFrame = true;
            _clock.Restart();
            _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        }
        else
            _clock.Start();
    }

    public void UpdateEnds(bool willDraw)
    {
        _clock.Stop();
        if (willDraw)
            return;
        // A frame that draws nothing ends with its update.
        _inFrame = false;
        if (_updates > SettleFrames)
            _idleBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart);
    }

    public void DrawStarts()
    {
        _updateMsOfFrame = _clock.Elapsed.TotalMilliseconds;
        _clock.Start();
    }

    private readonly List<double> _drawCalls = new(4096);
    private readonly List<double> _sprites = new(4096);

    /// <summary>The GPU work a drawn frame asked for: draw calls and sprites.</summary>
    public void Metrics(long drawCalls, long sprites)
    {
        if (_updates <= SettleFrames)
            return;
        _drawCalls.Add(drawCalls);
        _sprites.Add(sprites);
    }

    public void DrawEnds()
    {
        _clock.Stop();
        _inFrame = false;
        if (_updates <= SettleFrames)
            return;
        _drawnMs.Add(_clock.Elapsed.TotalMilliseconds);
        _drawOnlyMs.Add(_clock.Elapsed.TotalMilliseconds - _updateMsOfFrame);
        _drawnBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart);
    }

    public string ToJson()
    {
        static double Quantile(List<double> values, double q)
        {
            if (values.Count == 0)
                return 0;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }
        static List<double> AsDoubles(List<long> values) => values.ConvertAll(v => (double)v);
        var text = new StringBuilder();
        text.Append("{\n");
        void Figure(string name, double value, bool last = false) =>
            text.Append(CultureInfo.InvariantCulture, $"  \"{name}\": {value:0.###}{(last ? "" : ",")}\n");
        Figure("drawn_frames", _drawnMs.Count);
        Figure("update_draw_ms_median", Quantile(_drawnMs, 0.5));
        Figure("update_draw_ms_p99", Quantile(_drawnMs, 0.99));
        Figure("draw_ms_median", Quantile(_drawOnlyMs, 0.5));
        Figure("draw_calls_median", Quantile(_drawCalls, 0.5));
        Figure("sprites_median", Quantile(_sprites, 0.5));
        Figure("drawn_frames_allocating", _drawnBytes.Count(b => b > 0));
        Figure("alloc_bytes_per_drawn_frame_median", Quantile(AsDoubles(_drawnBytes), 0.5));
        Figure("alloc_bytes_per_drawn_frame_max", _drawnBytes.Count == 0 ? 0 : _drawnBytes.Max());
        Figure("alloc_bytes_per_drawn_frame_mean", _drawnBytes.Count == 0 ? 0 : _drawnBytes.Average());
        Figure("idle_frames", _idleBytes.Count);
        Figure("alloc_bytes_per_idle_frame_max", _idleBytes.Count == 0 ? 0 : _idleBytes.Max());
        Figure("alloc_bytes_per_idle_frame_mean", _idleBytes.Count == 0 ? 0 : _idleBytes.Average(), last: true);
        text.Append("}\n");
        return text.ToString();
    }
}
