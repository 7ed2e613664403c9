using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// Plays a <see cref="Song"/> into a stereo buffer: drums, bass, chords, arpeggio and lead from the sections'
/// patterns, the pads and bass ducking under the kick, the lead through a dotted-eighth echo, a small room on
/// everything, then the mix brought to a steady level.
/// </summary>
internal static class Sequencer
{
    public const int Rate = 32000;

    /// <summary>Seconds after the last bar for echoes and the room to ring out.</summary>
    public const float TailSeconds = 2f;

    /// <summary>Samples per sixteenth note: a whole number, so every bar is the same length.</summary>
    public static int StepSamples(Song song) => (int)MathF.Round(Rate * 60f / song.Bpm / 4f);

    /// <summary>Sample frames of the rendered song.</summary>
    public static int Frames(Song song) => song.Bars * 16 * StepSamples(song) + (int)(TailSeconds * Rate);

    /// <summary>The song as interleaved stereo samples at <see cref="Rate"/>.</summary>
    public static float[] Render(Song song)
    {
        int frames = Frames(song);
        int step = StepSamples(song);
        var left = new float[frames];
        var right = new float[frames];
        var padL = new float[frames];
        var padR = new float[frames];
        var bass = new float[frames];
        var lead = new float[frames];
        var arp = new float[frames];
        var duck = new float[frames];

        var kick = Instruments.Kick(Rate);
        var snare = Instruments.Snare(Rate, song.Seed);
        var hat = Instruments.Hat(Rate, open: false, song.Seed + 1);
        var openHat = Instruments.Hat(Rate, open: true, song.Seed + 2);
        var random = new RandomStream(song.Seed);

        int bar = 0;
        int[] previous = [];
        foreach (var section in song.Sections)
        {
            var chords = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var melody = section.Lead.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int b = 0; b < section.Bars; b++, bar++)
            {
                int start = bar * 16 * step;
                var chord = Chord(song, chords.Length > 0 ? chords[b % chords.Length] : "1", previous);
                previous = chord.Voicing;
                float fade = section.FadeFrom + (section.FadeTo - section.FadeFrom) * (b + 0.5f) / section.Bars;
                for (int s = 0; s < 16; s++)
                {
                    int at = start + s * step;
                    // A little looseness in the hats, as a drummer would play them.
                    float humanize = 0.85f + 0.15f * random.Value;
                    if (Hit(section.Kick, s) is var k and > 0f)
                    {
                        Instruments.AddSample(left, right, kick, at, 0.6f * k * fade, 0f);
                        for (int i = 0; i < (int)(0.25f * Rate) && at + i < frames; i++)
                            duck[at + i] = MathF.Max(duck[at + i], MathF.Exp(-i / (0.09f * Rate)));
                    }
                    if (Hit(section.Snare, s) is var sn and > 0f) Instruments.AddSample(left, right, snare, at, 0.55f * sn * fade, 0.05f);
                    if (Hit(section.Hat, s) is var h and > 0f) Instruments.AddSample(left, right, hat, at, 0.28f * h * humanize * fade, 0.3f);
                    if (Hit(section.OpenHat, s) is var oh and > 0f) Instruments.AddSample(left, right, openHat, at, 0.22f * oh * fade, 0.3f);
                }
                Bassline(section.Bass, chord, bass, start, step, fade);
                Pads(song, section.Pad, chord, padL, padR, start, step, fade);
                Arpeggio(section.Arp, chord, arp, start, step, fade);
                Melody(song, melody, section, b, lead, start, step, fade);
            }
        }

        // Pads and bass make room for the kick; lead and arpeggio get an echo; everything gets the room.
        for (int i = 0; i < frames; i++)
        {
            float d = 1f - 0.45f * duck[i];
            padL[i] *= d;
            padR[i] *= d;
            bass[i] *= 0.6f + 0.4f * d;
        }
        var echoL = new float[frames];
        var echoR = new float[frames];
        Echo(lead, arp, echoL, echoR, step * 3);

        var sendL = new float[frames];
        var sendR = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float a = arp[i];
            left[i] += bass[i] + padL[i] + lead[i] * 0.9f + a * 0.55f + echoL[i];
            right[i] += bass[i] + padR[i] + lead[i] * 0.8f + a * 0.75f + echoR[i];
            sendL[i] = padL[i] * 0.5f + lead[i] * 0.35f + a * 0.3f + left[i] * 0.08f;
            sendR[i] = padR[i] * 0.5f + lead[i] * 0.35f + a * 0.3f + right[i] * 0.08f;
        }
        Room.Process(sendL, sendR, Rate);
        var output = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            output[2 * i] = left[i] + sendL[i] * 0.35f;
            output[2 * i + 1] = right[i] + sendR[i] * 0.35f;
        }
        return Master(output);
    }

    private static float Hit(string pattern, int step)
    {
        if (pattern.Length == 0) return 0f;
        return pattern[step % pattern.Length] switch { 'x' => 1f, 'o' => 0.55f, _ => 0f };
    }

    /// <summary>A chord: its root, third and fifth in the bass octave, and the pad's voicing round middle C.</summary>
    public readonly record struct ChordNotes(int Root, int Third, int Fifth, int[] Voicing);

    /// <summary>
    /// The chord of a degree token ("1", "6", "27" for a seventh), voiced close to the previous chord so the pads
    /// move smoothly.
    /// </summary>
    public static ChordNotes Chord(Song song, string token, int[] previous)
    {
        int degree = Math.Clamp(token[0] - '1', 0, 6);
        bool seventh = token.Length > 1 && token[1] == '7';
        int count = seventh ? 4 : 3;
        var notes = new int[count];
        float centre = previous.Length > 0 ? (float)previous.Average() : 62f;
        for (int k = 0; k < count; k++)
        {
            int n = song.Root + ScaleStep(song, degree + 2 * k);
            // The octave that sits nearest the previous chord's centre.
            while (n < centre - 6f) n += 12;
            while (n > centre + 6f) n -= 12;
            notes[k] = n;
        }
        Array.Sort(notes);
        int root = song.Root + ScaleStep(song, degree);
        while (root >= song.Root + 12) root -= 12;
        return new ChordNotes(root, Above(root, song.Root + ScaleStep(song, degree + 2)), Above(root, song.Root + ScaleStep(song, degree + 4)), notes);
    }

    private static int ScaleStep(Song song, int index) => song.Scale[index % 7] + 12 * (index / 7);

    private static void Bassline(string pattern, ChordNotes chord, float[] bass, int start, int step, float fade)
    {
        if (pattern.Length == 0) return;
        for (int s = 0; s < 16; s++)
        {
            char c = pattern[s % pattern.Length];
            int note = c switch
            {
                '1' => chord.Root,
                '3' => chord.Third,
                '5' => chord.Fifth,
                '8' => chord.Root + 12,
                _ => -1,
            };
            if (note < 0) continue;
            int length = Held(pattern, s) * step;
            Instruments.Bass(bass, start + s * step, (int)(length * 0.9f), Instruments.Hz(note), 0.32f * fade, Rate);
        }
    }

    private static int Above(int root, int note)
    {
        while (note < root) note += 12;
        while (note >= root + 12) note -= 12;
        return note;
    }

    // Steps a note lasts: its own step plus every hold mark after it.
    private static int Held(string pattern, int s)
    {
        int n = 1;
        while (s + n < 16 && pattern[(s + n) % pattern.Length] == '-') n++;
        return n;
    }

    private static void Pads(Song song, string pattern, ChordNotes chord, float[] left, float[] right, int start, int step, float fade)
    {
        if (pattern.Length == 0) return;
        var voicing = chord.Voicing;
        bool held = pattern == "x";
        for (int s = 0; s < 16; s++)
        {
            if (pattern[s % pattern.Length] != 'x') continue;
            int length = held ? 16 * step : Held(pattern, s) * step;
            float gain = (held ? 0.12f : 0.14f) * fade;
            for (int k = 0; k < voicing.Length; k++)
            {
                float pan = k / (float)(voicing.Length - 1) * 0.8f - 0.4f;
                Instruments.Pad(left, right, start + s * step, length, Instruments.Hz(voicing[k]), gain, pan, song.PadBrightness, Rate);
            }
            if (held) break;
        }
    }

    private static void Arpeggio(string pattern, ChordNotes chord, float[] arp, int start, int step, float fade)
    {
        if (pattern.Length == 0) return;
        int tone = 0;
        var voicing = chord.Voicing;
        int tones = voicing.Length;
        for (int s = 0; s < 16; s++)
        {
            if (pattern[s % pattern.Length] != 'x') continue;
            // Up through the chord and on into the next octave, then round again.
            int k = tone % (tones * 2);
            int note = voicing[k % tones] + 12 * (1 + k / tones);
            Instruments.Pluck(arp, start + s * step, Instruments.Hz(note), 0.16f * fade, Rate);
            tone++;
        }
    }

    private static void Melody(Song song, string[] melody, Section section, int bar, float[] lead, int start, int step, float fade)
    {
        if (melody.Length == 0) return;
        for (int e = 0; e < 8; e++)
        {
            int index = (bar * 8 + e) % melody.Length;
            string token = melody[index];
            if (token is "-" or ".") continue;
            int eighths = 1;
            while (e + eighths < 8 + 8 && melody[(index + eighths) % melody.Length] == "-") eighths++;
            int note = Note(token);
            Instruments.Lead(lead, start + e * 2 * step, (int)(eighths * 2 * step * 0.92f), Instruments.Hz(note),
                0.27f * section.LeadLevel * fade, song.LeadVoice, Rate);
        }
    }

    /// <summary>MIDI number of a note name such as "A4", "C#5" or "Bb3".</summary>
    public static int Note(string name)
    {
        int pc = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        int i = 1;
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    // A dotted-eighth echo that crosses from side to side, darker on each repeat.
    private static void Echo(float[] lead, float[] arp, float[] outL, float[] outR, int delay)
    {
        float feedback = 0.38f;
        var tapL = new float[outL.Length];
        var tapR = new float[outR.Length];
        float lowL = 0f, lowR = 0f;
        for (int i = 0; i < outL.Length; i++)
        {
            float input = lead[i] * 0.5f + arp[i] * 0.4f;
            float fromL = i >= delay ? tapL[i - delay] : 0f;
            float fromR = i >= delay ? tapR[i - delay] : 0f;
            lowL += (fromR - lowL) * 0.35f;
            lowR += (fromL - lowR) * 0.35f;
            tapL[i] = input + lowL * feedback;
            tapR[i] = lowR * feedback;
            outL[i] = lowL * 0.5f;
            outR[i] = lowR * 0.5f;
        }
    }

    // A gentle bus squash, then a steady level for every track.
    private static float[] Master(float[] s)
    {
        ClipMath.Level(s, 0.16f, 10f);
        for (int i = 0; i < s.Length; i++) s[i] = ClipMath.Saturate(s[i] * 1.4f) / 1.4f;
        return ClipMath.Level(s, 0.14f, 0.85f);
    }
}
