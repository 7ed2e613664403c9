namespace Crumple.Content.Audio;

/// <summary>
/// A soundtrack piece as the <see cref="Sequencer"/> plays it: tempo, key and a list of sections. Bars have
/// sixteen steps; patterns are strings with one character per step (drums, bass, chord rhythm) and melodies
/// are note names, one per eighth note (<c>-</c> holds, <c>.</c> rests).
/// </summary>
internal sealed class Song
{
    public string Name = "Song";

    /// <summary>Beats (quarter notes) per minute.</summary>
    public float Bpm = 120f;

    /// <summary>MIDI note of the key's tonic, in the bass octave's range (for example 45 for A2).</summary>
    public int Root = 45;

    /// <summary>Semitones of the scale above the tonic (seven notes).</summary>
    public int[] Scale = Minor;

    /// <summary>Cut-off of the chord pad's filter, Hz (darker or brighter pads).</summary>
    public float PadBrightness = 1800f;

    /// <summary>Lead voice: 0 soft square, 1 saw with a slow vibrato, 2 plucky triangle.</summary>
    public int LeadVoice;

    public Section[] Sections = [];

    public int Seed = 1;

    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>Total bars of the song.</summary>
    public int Bars => Sections.Sum(s => s.Bars);
}
