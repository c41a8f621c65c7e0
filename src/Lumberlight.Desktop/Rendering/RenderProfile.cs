using System.Globalization;
using System.Text;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// A developer's look at where a drawn frame's time goes, switched on by the environment variable
/// LUMBERLIGHT_RENDER_PROFILE: "total" finishes the GPU's work at the end of the frame and times the whole
/// drawing; "time" finishes the GPU's work after each pass and times it (and, apart, the
/// time its calls took before the finish), "pixels" counts the
/// samples each pass writes (its overdraw), "skip=fog+ui" leaves passes out, "alternate" leaves them out only in
/// every other block of 30 frames (the frame-times file then compares with and without inside one run), "cpu" times with this thread's processor time (for
/// LP_NUM_THREADS=0); parts are joined by commas. The
/// medians are logged when the window closes. Off (and free) when the variable is unset.
/// </summary>
internal sealed unsafe class RenderProfile
{
    public const string Variable = "LUMBERLIGHT_RENDER_PROFILE";

    private static readonly RenderPass[] Passes = Enum.GetValues<RenderPass>();

    private readonly Func<double> _now;
    private readonly bool _time;
    private readonly bool _pixels;
    private readonly HashSet<RenderPass> _skipped = [];
    private readonly List<double>[] _ms = new List<double>[Passes.Length];
    private readonly List<double>[] _cpuMs = new List<double>[Passes.Length];
    private readonly double[] _frameMs = new double[Passes.Length];
    private readonly double[] _frameCpuMs = new double[Passes.Length];
    private readonly long[] _frameSamples = new long[Passes.Length];
    private readonly List<long>[] _samples = new List<long>[Passes.Length];
    private readonly List<double> _totalMs = [];
    private readonly bool _total;
    private readonly bool _alternate;
    private double _frameStart;
    private uint _query;
    private double _start;
    private int _frames;

    private RenderProfile(Func<double> now, string setting)
    {
        _now = setting.Contains("cpu", StringComparison.Ordinal) && OperatingSystem.IsLinux() ? ThreadCpuSeconds : now;
        for (var i = 0; i < Passes.Length; i++)
        {
            _ms[i] = [];
            _cpuMs[i] = [];
            _samples[i] = [];
        }

        foreach (var part in setting.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "total")
            {
                _total = GlCalls.Finish != null;
            }
            else if (part == "time")
            {
                _time = GlCalls.Finish != null;
            }
            else if (part == "alternate")
            {
                _alternate = true;
            }
            else if (part == "pixels")
            {
                _pixels = GlCalls.CanCount;
            }
            else if (part.StartsWith("skip=", StringComparison.Ordinal))
            {
                foreach (var name in part[5..].Split('+'))
                {
                    if (Enum.TryParse<RenderPass>(name, ignoreCase: true, out var pass))
                    {
                        _skipped.Add(pass);
                    }
                }
            }
        }
    }

    /// <summary>The profile the environment asks for, or null.</summary>
    public static RenderProfile? FromEnvironment(Func<double>? now)
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(setting) || now is null)
        {
            return null;
        }

        var profile = new RenderProfile(now, setting);
        Log.Info($"Render profile: {setting} (timing {(profile._time ? "on" : "off")}, pixel counts {(profile._pixels ? "on" : "off")}).");
        return profile;
    }

    /// <summary>Whether this frame leaves the pass out: with "alternate", in frames 30–59, 90–119 and so on of the drawn ones.</summary>
    public bool Skips(RenderPass pass) => _skipped.Contains(pass) && (!_alternate || InOddBlock);

    // The frame-times file counts drawn frames from 1.
    private bool InOddBlock => ((_frames + 1) / 30) % 2 == 1;

    public void Begin(RenderPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        if (_time)
        {
            GlCalls.Finish();
            _start = _now();
        }

        if (_pixels)
        {
            if (_query == 0)
            {
                uint id;
                GlCalls.GenQueries(1, &id);
                _query = id;
            }

            GlCalls.BeginQuery(GlCalls.SamplesPassed, _query);
        }
    }

    public void End(RenderPass pass)
    {
        if (_time)
        {
            _frameCpuMs[(int)pass] += (_now() - _start) * 1000.0;
        }

        Rlgl.DrawRenderBatchActive();
        if (_time)
        {
            GlCalls.Finish();
            _frameMs[(int)pass] += (_now() - _start) * 1000.0;
        }

        if (_pixels)
        {
            GlCalls.EndQuery(GlCalls.SamplesPassed);
            uint samples;
            GlCalls.GetQueryObject(_query, GlCalls.QueryResult, &samples);
            _frameSamples[(int)pass] += samples;
        }
    }

    /// <summary>The frame's drawing starts (for "total").</summary>
    public void BeginFrame()
    {
        if (_total)
        {
            _frameStart = _now();
        }
    }

    public void EndFrame()
    {
        if (_total)
        {
            Rlgl.DrawRenderBatchActive();
            GlCalls.Finish();
            if (_frames >= 60)
            {
                _totalMs.Add((_now() - _frameStart) * 1000.0);
            }
        }

        _frames++;
        for (var i = 0; i < Passes.Length; i++)
        {
            // The first frames load meshes and textures.
            if (_frames > 60)
            {
                _ms[i].Add(_frameMs[i]);
                _cpuMs[i].Add(_frameCpuMs[i]);
                _samples[i].Add(_frameSamples[i]);
            }

            _frameMs[i] = 0;
            _frameCpuMs[i] = 0;
            _frameSamples[i] = 0;
        }
    }

    /// <summary>Logs each pass's median time and samples per frame.</summary>
    public void Report(int width, int height)
    {
        if (_ms[0].Count == 0)
        {
            return;
        }

        var text = new StringBuilder("Render profile over ").Append(_ms[0].Count).Append(" frames (median per frame):");
        if (_total)
        {
            text.Append(CultureInfo.InvariantCulture, $" whole frame {Median(_totalMs):F2} ms (95th percentile {_totalMs.Order().ElementAt(_totalMs.Count * 95 / 100):F2});");
        }

        for (var i = 0; i < Passes.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $" {Passes[i]}");
            if (_skipped.Contains(Passes[i]))
            {
                text.Append(_alternate ? " skipped every other 30 frames;" : " skipped;");
                continue;
            }

            if (_time)
            {
                text.Append(CultureInfo.InvariantCulture, $" {Median(_ms[i]):F2} ms (calls {Median(_cpuMs[i]):F2})");
            }

            if (_pixels)
            {
                text.Append(CultureInfo.InvariantCulture, $" {Median(_samples[i]) / (double)(width * height):F2} screens");
            }

            text.Append(';');
        }

        Log.Info(text.ToString());
    }

    // With LP_NUM_THREADS=0 a software OpenGL draws on this thread: its processor time is the drawing's cost,
    // whatever else the machine is busy with.
    private static double ThreadCpuSeconds()
    {
        TimeSpec t;
        _ = ClockGetTime(3, &t);
        return t.Seconds + (t.Nanoseconds * 1e-9);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, TimeSpec* time);

    private static double Median<T>(List<T> values)
        where T : IConvertible
    {
        var sorted = values.Select(v => v.ToDouble(CultureInfo.InvariantCulture)).Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
