using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>The rush of air past a fast car: a loop the follow camera fades in with speed.</summary>
internal static class WindSounds
{
    private const int Rate = ClipMath.Rate;

    private static AudioClip? rush;

    /// <summary>Loop: broad, soft air noise with slow gusts and a faint whistle round the mirrors.</summary>
    public static AudioClip Rush => rush ??= ClipMath.Clip("Wind", BuildRush());

    private static float[] BuildRush()
    {
        int length = ClipMath.Frames(3f);
        var random = new RandomStream(101);
        var noise = ClipMath.WhiteNoise(length, random);
        var s = ClipMath.BandLoop(noise, 500f, 0.5f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 1600f, 0.8f), 0.35f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 3100f, 6f), 0.2f);
        var gust = ClipMath.LoopCurve(length, 7, random);
        for (int i = 0; i < length; i++) s[i] *= 0.75f + 0.25f * gust[i];
        return ClipMath.Level(s, 0.14f);
    }
}
