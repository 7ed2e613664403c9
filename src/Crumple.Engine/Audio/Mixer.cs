using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Audio;

/// <summary>
/// The software mixer: every playing <see cref="AudioSource"/> (clip and one-shots) resampled by its pitch,
/// faded and panned from the <see cref="AudioListener"/>, summed into interleaved stereo float frames.
/// <para>Either the backend pulls frames with <see cref="Mix"/> as its sound device needs them, or (no device,
/// headless) the mixer renders one frame's worth of real time in <see cref="LateFrame"/> itself
/// (<see cref="RendersPerFrame"/>), so clips still end on time. Everything mixed can be written to a WAV file
/// (<see cref="StartCapture(string)"/>). Steady mixing allocates nothing.</para>
/// </summary>
public sealed class Mixer : EngineSystem
{
    public const int Channels = 2;
    public const int DefaultSampleRate = 48000;

    private readonly List<AudioSource> sources = new();
    private float[] scratch = new float[4096 * Channels];
    private int sampleRate = DefaultSampleRate;
    private double pendingFrames;
    private WavWriter? capture;
    private string? capturePath;

    /// <summary>Output frames per second; set by the backend before it starts pulling.</summary>
    public int SampleRate
    {
        get => sampleRate;
        set => sampleRate = value is >= 8000 and <= 192000 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>
    /// True (the default): the mixer renders each frame's real time itself at <see cref="LateFrame"/>. A backend
    /// that streams to a device sets it false and calls <see cref="Mix"/>.
    /// </summary>
    public bool RendersPerFrame { get; set; } = true;

    /// <summary>Frames mixed since start (or the last reset).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Sources enabled on active objects (playing or not).</summary>
    public int SourceCount => sources.Count;

    /// <summary>True while the mix is being written to a WAV file.</summary>
    public bool IsCapturing => capture is not null;

    public override int Order => 1000;

    /// <summary>
    /// Writes everything mixed from now on to <paramref name="path"/> (16-bit stereo WAV). A file that cannot be
    /// created throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="ArgumentException"/>); a write that fails later ends the capture with one warning and leaves a
    /// valid file of what was written.
    /// </summary>
    public void StartCapture(string path)
    {
        StopCapture();
        StartCapture(new WavWriter(path, sampleRate, Channels), path);
    }

    /// <summary>Captures into a writer made elsewhere (tests hand in one over a stream); <paramref name="name"/> names it in the log.</summary>
    internal void StartCapture(WavWriter writer, string name)
    {
        StopCapture();
        capture = writer;
        capturePath = name;
        Log.Info($"Capturing the sound mix to {name}");
    }

    /// <summary>Finishes the WAV file, if one is being written.</summary>
    public void StopCapture()
    {
        capture?.Dispose();
        capture = null;
    }

    public override void LateFrame(float dt)
    {
        if (!RendersPerFrame) return;
        pendingFrames += GameTime.UnscaledDeltaTime * (double)sampleRate;
        int frames = (int)pendingFrames;
        if (frames <= 0) return;
        pendingFrames -= frames;
        int need = frames * Channels;
        if (scratch.Length < need) scratch = new float[Math.Max(need, scratch.Length * 2)];
        Mix(scratch.AsSpan(0, need));
    }

    /// <summary>
    /// Mixes <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwriting it) and advances
    /// every playing source by that much. The frames also go to the capture file, if any.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        if (frames == 0) return;
        if (!AudioListener.Pause)
        {
            var listener = AudioListener.Current;
            bool hasListener = listener.Exists() && listener.IsActiveAndEnabled;
            Vector3 lp = hasListener ? listener!.Transform.Position : Vector3.Zero;
            Vector3 lr = hasListener ? listener!.Transform.Right : Vector3.UnitX;
            float master = AudioListener.Volume;
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                var s = sources[i];
                if (!s.Exists() || !s.IsActiveAndEnabled)
                {
                    s.inMixer = false;
                    sources.RemoveAt(i);
                    continue;
                }
                MixSource(s, output, frames, hasListener, lp, lr, master);
            }
        }
        FramesMixed += frames;
        if (capture is not null)
        {
            capture.Write(output[..(frames * Channels)]);
            if (capture.Failure is { } failure) EndFailedCapture(failure);
        }
    }

    private void EndFailedCapture(string failure)
    {
        double seconds = capture!.FramesWritten / (double)sampleRate;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Sound capture to {0} stopped after {1:0.0} s ({2}); the file keeps what was written.", capturePath, seconds, failure));
        capture.Dispose();
        capture = null;
    }

    internal void Register(AudioSource s)
    {
        if (s.inMixer) return;
        s.inMixer = true;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.inMixer) return;
        s.inMixer = false;
        sources.Remove(s);
    }

    public override void Reset()
    {
        StopCapture();
        foreach (var s in sources) s.inMixer = false;
        sources.Clear();
        pendingFrames = 0;
        FramesMixed = 0;
        RendersPerFrame = true;
        sampleRate = DefaultSampleRate;
        AudioListener.ResetAll();
    }

    private void MixSource(AudioSource s, Span<float> output, int frames, bool hasListener, Vector3 lp, Vector3 lr, float master)
    {
        bool mainActive = s.playing && !s.paused && s.Clip.Exists();
        if (!mainActive && s.oneShotCount == 0)
        {
            s.lastGainL = -1f;
            return;
        }

        Gains(s, hasListener, lp, lr, out float gl, out float gr);
        float scale = s.Mute ? 0f : s.Volume * master;
        gl *= scale;
        gr *= scale;
        // Ramp from last block's gains so volume and pan changes do not click.
        float startL = s.lastGainL < 0 ? gl : s.lastGainL;
        float startR = s.lastGainL < 0 ? gr : s.lastGainR;
        s.lastGainL = gl;
        s.lastGainR = gr;

        if (mainActive)
        {
            var clip = s.Clip!;
            bool ended = MixVoice(clip, ref s.position, s.Pitch, s.Loop, 1f, output, frames, startL, startR, gl, gr);
            if (ended)
            {
                s.playing = false;
                s.position = 0;
            }
        }

        if (s.oneShotCount > 0)
        {
            var shots = s.oneShots!;
            int kept = 0;
            for (int k = 0; k < s.oneShotCount; k++)
            {
                ref var o = ref shots[k];
                bool ended = !o.Clip.Exists() || MixVoice(o.Clip, ref o.Position, s.Pitch, false, o.Volume, output, frames, startL, startR, gl, gr);
                if (!ended) shots[kept++] = o;
            }
            for (int k = kept; k < s.oneShotCount; k++) shots[k] = default;
            s.oneShotCount = kept;
        }
    }

    /// <summary>Gains per channel (before volume) from the 2D pan and the 3D place, blended by the spatial blend.</summary>
    private static void Gains(AudioSource s, bool hasListener, Vector3 lp, Vector3 lr, out float gl, out float gr)
    {
        float pan2 = s.PanStereo;
        float l2 = pan2 > 0 ? 1 - pan2 : 1;
        float r2 = pan2 < 0 ? 1 + pan2 : 1;
        float blend = hasListener ? s.SpatialBlend : 0f;
        if (blend <= 0f)
        {
            gl = l2;
            gr = r2;
            return;
        }
        Vector3 d = s.Transform.Position - lp;
        float dist = d.Length();
        float min = s.MinDistance, max = Math.Max(s.MaxDistance, s.MinDistance + 0.01f);
        float c = Math.Clamp(dist, min, max);
        float atten = s.RolloffMode == AudioRolloffMode.Linear ? 1 - (c - min) / (max - min) : min / c;
        // Pan by how far to the side the source is; the far ear keeps some of it, as real ears do.
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, lr), -1f, 1f) : 0f;
        float l3 = atten * (pan > 0 ? 1 - 0.7f * pan : 1);
        float r3 = atten * (pan < 0 ? 1 + 0.7f * pan : 1);
        gl = l2 + (l3 - l2) * blend;
        gr = r2 + (r3 - r2) * blend;
    }

    /// <summary>Adds one voice into the output with linear-interpolated resampling; returns true when it ended.</summary>
    private bool MixVoice(AudioClip clip, ref double pos, float pitch, bool loop, float voiceGain, Span<float> output, int frames,
        float startL, float startR, float endL, float endR)
    {
        int clipFrames = clip.FrameCount;
        if (clipFrames == 0) return true;
        double step = pitch * (double)clip.Frequency / sampleRate;
        if (step <= 0) return false;
        float[] src = clip.Samples;
        int ch = clip.Channels;
        float inv = 1f / frames;
        float dl = (endL - startL) * inv, dr = (endR - startR) * inv;
        float gL = startL * voiceGain, gR = startR * voiceGain;
        dl *= voiceGain;
        dr *= voiceGain;
        double p = pos;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)p;
            float t = (float)(p - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : -1;
            float left, right;
            if (ch == 1)
            {
                float a = src[i0];
                float b = i1 >= 0 ? src[i1] : 0f;
                left = right = a + (b - a) * t;
            }
            else
            {
                float a0 = src[i0 * 2], a1 = src[i0 * 2 + 1];
                float b0 = i1 >= 0 ? src[i1 * 2] : 0f, b1 = i1 >= 0 ? src[i1 * 2 + 1] : 0f;
                left = a0 + (b0 - a0) * t;
                right = a1 + (b1 - a1) * t;
            }
            output[f * 2] += left * gL;
            output[f * 2 + 1] += right * gR;
            gL += dl;
            gR += dr;
            p += step;
            if (p >= clipFrames)
            {
                if (!loop)
                {
                    pos = 0;
                    return true;
                }
                p %= clipFrames;
            }
        }
        pos = p;
        return false;
    }
}
