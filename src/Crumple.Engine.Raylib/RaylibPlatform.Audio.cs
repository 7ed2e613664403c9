/*
 * Feeds the engine's mixer into a raylib audio stream, and lets the game run silent when the
 * device or the stream does not open. The constructor calls StartAudio, EndFrame calls StreamAudio
 * once a frame, and Dispose calls StopAudio. RendersPerFrame is the hand-over between them: false
 * while StreamAudio pulls the mix, true otherwise.
 */
using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

public sealed unsafe partial class RaylibPlatform
{
    private const int StreamRate = 48000;
    /// <summary>
    /// At 48000 frames a second, 2048 frames are about 43 ms of sound, which is what one refill
    /// buys.
    /// </summary>
    private const int SubBufferFrames = 2048;

    private AudioStream stream;
    private bool streaming;
    /// <summary>
    /// Separate from streaming because the device may be open although its stream failed; StopAudio
    /// still has to close it then.
    /// </summary>
    private bool audioDevice;
    private readonly float[] audioBuffer = new float[SubBufferFrames * Mixer.Channels];

    /// <summary>True when the mix goes to a sound device; false when running silent.</summary>
    public bool HasSoundDevice => streaming;

    private void StartAudio()
    {
        var mixer = EngineSystems.Get<Mixer>();
        mixer.SampleRate = StreamRate;
        mixer.RendersPerFrame = true;
        if (options.AudioCapturePath is { } capture) mixer.StartCapture(capture);
        if (!options.Audio) return;
        // A machine without sound makes the device layer list every card it tried; the one warning below says it.
        audioDevice = NativeLog.Quietly(static () =>
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        });
        if (!audioDevice)
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        stream = RL.LoadAudioStream(StreamRate, 32, Mixer.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Warning("The sound stream could not be opened; the game runs silent.");
            return;
        }
        RL.PlayAudioStream(stream);
        streaming = true;
        mixer.RendersPerFrame = false;
    }

    /// <summary>Refills the device's free stream buffers from the mixer.</summary>
    private void StreamAudio()
    {
        if (!streaming) return;
        var mixer = EngineSystems.Get<Mixer>();
        // Stops after four buffers, so a device that drains as fast as it is filled cannot hold
        // the frame here.
        for (int guard = 0; guard < 4 && RL.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Mix(audioBuffer);
            fixed (float* p = audioBuffer) RL.UpdateAudioStream(stream, p, SubBufferFrames);
        }
    }

    private void StopAudio()
    {
        EngineSystems.Find<Mixer>()?.StopCapture();
        if (streaming)
        {
            // The stream lives on the device, so it is unloaded before the device is closed.
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
            streaming = false;
        }
        if (audioDevice)
        {
            RL.CloseAudioDevice();
            audioDevice = false;
        }
        var mixer = EngineSystems.Find<Mixer>();
        if (mixer is not null) mixer.RendersPerFrame = true;
    }
}
