using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Audio;

/// <summary>
/// The software mixer: every playing <see cref="AudioSource"/> (clip and one-shots) resampled by its pitch,
/// faded and panned from the <see cref="AudioListener"/>, scaled by its group's volume and the master volume,
/// summed into interleaved stereo float frames and passed through a master limiter, so the mix never reaches
/// full scale however many sounds pile up.
/// <para>Either the backend pulls frames with <see cref="Mix"/> as its sound device needs them, or (no device,
/// headless) the mixer renders one frame's worth of real time in <see cref="LateFrame"/> itself
/// (<see cref="RendersPerFrame"/>), so clips still end on time. Everything mixed can be written to a WAV file
/// (<see cref="StartCapture(string)"/>). Steady mixing allocates nothing.</para>
/// </summary>
public sealed class Mixer : EngineSystem
{
    public const int Channels = 2;
    public const int DefaultSampleRate = 48000;

    // Below this a voice's gain is silence: it is advanced, not mixed.
    private const float SilentGain = 1e-5f;

    // How long a stopped or paused source takes to fall silent.
    private const float TailSeconds = 0.005f;

    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    private readonly List<AudioSource> sources = new();
    private readonly float[] groupVolumes = [1f, 1f];
    private float[] scratch = new float[4096 * Channels];
    private int sampleRate = DefaultSampleRate;
    private double pendingFrames;
    private WavWriter? capture;
    private string? capturePath;
    private Limiter limiter = new(DefaultSampleRate);
    private float masterVolume = 1f;

    /// <summary>Output frames per second; set by the backend before it starts pulling.</summary>
    public int SampleRate
    {
        get => sampleRate;
        set
        {
            if (value is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == sampleRate) return;
            sampleRate = value;
            limiter = new Limiter(value);
        }
    }

    /// <summary>Gain 0…1 over the whole mix.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Gain01(value);
    }

    /// <summary>Gain 0…1 of one group's sources (under the master volume).</summary>
    public float GetGroupVolume(AudioGroup group) => groupVolumes[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume) => groupVolumes[(int)group] = Gain01(volume);

    /// <summary>The master limiter's gain on the latest frame: 1 while the mix is below its ceiling.</summary>
    public float LimiterGain => limiter.Gain;

    /// <summary>
    /// True (the default): the mixer renders each frame's real time itself at <see cref="LateFrame"/>. A backend
    /// that streams to a device sets it false and calls <see cref="Mix"/>.
    /// </summary>
    public bool RendersPerFrame { get; set; } = true;

    /// <summary>Frames mixed since start (or the last reset).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Sources enabled on active objects (playing or not).</summary>
    public int SourceCount => sources.Count;

    /// <summary>Receives every block of the finished mix (after the limiter), as it is made.</summary>
    public delegate void MixTap(ReadOnlySpan<float> interleaved);

    /// <summary>
    /// Called with each mixed block, for meters and tests that listen to the mix without a file. The span is
    /// valid only during the call.
    /// </summary>
    public MixTap? Tap { get; set; }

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
        output = output[..(frames * Channels)];
        if (!AudioListener.Pause)
        {
            var listener = AudioListener.Current;
            bool hasListener = listener.Exists() && listener.IsActiveAndEnabled;
            var ears = hasListener ? listener!.Ears : null;
            Vector3 lp = ears is not null ? ears.Position : Vector3.Zero;
            Vector3 lr = ears is not null ? ears.Right : Vector3.UnitX;
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                var s = sources[i];
                if (!s.Exists() || !s.IsActiveAndEnabled)
                {
                    s.inMixer = false;
                    sources.RemoveAt(i);
                    continue;
                }
                MixSource(s, output, frames, hasListener, lp, lr, masterVolume * GroupGain(s.Group));
            }
        }
        limiter.Process(output);
        FramesMixed += frames;
        if (capture is not null)
        {
            capture.Write(output);
            if (capture.Failure is { } failure) EndFailedCapture(failure);
        }
        Tap?.Invoke(output);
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
        Tap = null;
        foreach (var s in sources) s.inMixer = false;
        sources.Clear();
        pendingFrames = 0;
        FramesMixed = 0;
        RendersPerFrame = true;
        SampleRate = DefaultSampleRate;
        limiter.Reset();
        masterVolume = 1f;
        Array.Fill(groupVolumes, 1f);
        AudioListener.ResetAll();
    }

    private void MixSource(AudioSource s, Span<float> output, int frames, bool hasListener, Vector3 lp, Vector3 lr, float groupGain)
    {
        if (s.tailClip is not null) MixTail(s, output, frames);
        bool mainActive = s.playing && !s.paused && s.Clip.Exists();
        if (!mainActive && s.oneShotCount == 0)
        {
            s.lastGainL = -1f;
            return;
        }

        Gains(s, hasListener, lp, lr, out float gl, out float gr);
        float scale = s.Mute ? 0f : s.Volume * groupGain;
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

    /// <summary>The sound a source was playing when it stopped or paused, faded out from its last gains.</summary>
    private void MixTail(AudioSource s, Span<float> output, int frames)
    {
        var clip = s.tailClip!;
        s.tailClip = null;
        if (s.lastGainL < 0f || !clip.IsLoaded) return;
        int n = Math.Min(frames, Math.Max(1, (int)(TailSeconds * sampleRate)));
        double position = s.tailPosition;
        MixVoice(clip, ref position, s.Pitch, s.Loop, 1f, output[..(n * Channels)], n, s.lastGainL, s.lastGainR, 0f, 0f);
        // A restarted source ramps in from silence rather than from the gains it faded out from.
        s.lastGainL = 0f;
        s.lastGainR = 0f;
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

    /// <summary>
    /// Adds one voice into the output with linear-interpolated resampling, its gains ramping from start to end
    /// over the block; returns true when it ended. A silent voice only moves on; a clip still being built waits.
    /// </summary>
    private bool MixVoice(AudioClip clip, ref double pos, float pitch, bool loop, float voiceGain, Span<float> output, int frames,
        float startL, float startR, float endL, float endR)
    {
        int clipFrames = clip.FrameCount;
        if (clipFrames == 0) return true;
        if (!clip.IsLoaded)
        {
            clip.LoadAudioData();
            return false;
        }
        double step = pitch * (double)clip.Frequency / sampleRate;
        if (step <= 0) return false;

        float gL = startL * voiceGain, gR = startR * voiceGain;
        float eL = endL * voiceGain, eR = endR * voiceGain;
        if (MathF.Max(MathF.Max(gL, gR), MathF.Max(eL, eR)) < SilentGain)
        {
            double end = pos + step * frames;
            if (end < clipFrames)
            {
                pos = end;
                return false;
            }
            if (!loop)
            {
                pos = 0;
                return true;
            }
            pos = end % clipFrames;
            return false;
        }

        float inv = 1f / frames;
        float dl = (eL - gL) * inv, dr = (eR - gR) * inv;
        float[] src = clip.Samples;
        bool mono = clip.Channels == 1;
        double p = pos;
        int f = 0;
        while (f < frames)
        {
            // Frames whose two interpolation points both lie inside the clip: no wrap tests in the loop.
            double room = clipFrames - 1 - p;
            int run = room > 0 ? (int)Math.Min(frames - f, Math.Ceiling(room / step)) : 0;
            while (run > 0 && p + (run - 1) * step >= clipFrames - 1) run--;
            if (mono) MonoRun(src, ref p, step, output, f, run, ref gL, ref gR, dl, dr);
            else StereoRun(src, ref p, step, output, f, run, ref gL, ref gR, dl, dr);
            f += run;
            if (f >= frames) break;

            // The last frame of the clip: interpolate toward its start (looping) or toward silence.
            int i0 = Math.Min((int)p, clipFrames - 1);
            float t = (float)(p - i0);
            float l0, r0, l1 = 0f, r1 = 0f;
            if (mono)
            {
                l0 = r0 = src[i0];
                if (loop) l1 = r1 = src[0];
            }
            else
            {
                l0 = src[i0 * 2];
                r0 = src[i0 * 2 + 1];
                if (loop)
                {
                    l1 = src[0];
                    r1 = src[1];
                }
            }
            output[f * 2] += (l0 + (l1 - l0) * t) * gL;
            output[f * 2 + 1] += (r0 + (r1 - r0) * t) * gR;
            gL += dl;
            gR += dr;
            p += step;
            f++;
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

    // The inner loops: positions in 32.32 fixed point, no bounds checks (the caller keeps both interpolation
    // points inside the clip and the output slice in range). Together they are most of the mixer's time.
    private static void MonoRun(float[] src, ref double p, double step, Span<float> output, int from, int count,
        ref float gL, ref float gR, float dl, float dr)
    {
        if (count <= 0) return;
        long q = (long)(p * FixedOne), dq = (long)(step * FixedOne);
        float l = gL, r = gR;
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref float o = ref Unsafe.Add(ref MemoryMarshal.GetReference(output), from * 2);
        for (int k = 0; k < count; k++)
        {
            int i0 = (int)(q >> 32);
            float t = (uint)q * FixedFraction;
            float a = Unsafe.Add(ref s0, i0);
            float v = a + (Unsafe.Add(ref s0, i0 + 1) - a) * t;
            Unsafe.Add(ref o, 2 * k) += v * l;
            Unsafe.Add(ref o, 2 * k + 1) += v * r;
            l += dl;
            r += dr;
            q += dq;
        }
        p += step * count;
        gL = l;
        gR = r;
    }

    private static void StereoRun(float[] src, ref double p, double step, Span<float> output, int from, int count,
        ref float gL, ref float gR, float dl, float dr)
    {
        if (count <= 0) return;
        long q = (long)(p * FixedOne), dq = (long)(step * FixedOne);
        float l = gL, r = gR;
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref float o = ref Unsafe.Add(ref MemoryMarshal.GetReference(output), from * 2);
        for (int k = 0; k < count; k++)
        {
            int j = (int)(q >> 32) * 2;
            float t = (uint)q * FixedFraction;
            float a0 = Unsafe.Add(ref s0, j), a1 = Unsafe.Add(ref s0, j + 1);
            Unsafe.Add(ref o, 2 * k) += (a0 + (Unsafe.Add(ref s0, j + 2) - a0) * t) * l;
            Unsafe.Add(ref o, 2 * k + 1) += (a1 + (Unsafe.Add(ref s0, j + 3) - a1) * t) * r;
            l += dl;
            r += dr;
            q += dq;
        }
        p += step * count;
        gL = l;
        gR = r;
    }

    // The world holds its breath while the game is paused (menus over it); the music plays on. A paused group's
    // sources fade out over one block and keep time silently, so they come back where they would be.
    private float GroupGain(AudioGroup group) => group == AudioGroup.Effects && GameTime.Paused ? 0f : groupVolumes[(int)group];

    private static float Gain01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
