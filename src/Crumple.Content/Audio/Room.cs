namespace Crumple.Content.Audio;

/// <summary>
/// A small room for the soundtrack: four damped feedback combs into two all-passes per side (the sides tuned
/// apart for width). Replaces the send buffers with the room's sound.
/// </summary>
internal static class Room
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPasses = [556, 441];
    private const int Spread = 23;

    public static void Process(float[] left, float[] right, int rate)
    {
        Side(left, rate, 0);
        Side(right, rate, Spread);
    }

    private static void Side(float[] s, int rate, int spread)
    {
        float scale = rate / 44100f;
        var input = (float[])s.Clone();
        Array.Clear(s);
        foreach (int length in Combs)
        {
            var line = new float[Math.Max(1, (int)((length + spread) * scale))];
            int w = 0;
            float low = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float y = line[w];
                low += (y - low) * 0.6f;
                line[w] = input[i] * 0.25f + low * 0.8f;
                if (++w == line.Length) w = 0;
                s[i] += y;
            }
        }
        foreach (int length in AllPasses)
        {
            var line = new float[Math.Max(1, (int)((length + spread) * scale))];
            int w = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float b = line[w];
                float x = s[i];
                line[w] = x + b * 0.5f;
                if (++w == line.Length) w = 0;
                s[i] = b - x;
            }
        }
    }
}
