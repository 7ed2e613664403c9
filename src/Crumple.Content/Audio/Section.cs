namespace Crumple.Content.Audio;

/// <summary>
/// Part of a song: its length in bars, its chords (scale degrees 1–7, one per bar, repeated over the section;
/// a trailing 7 on a degree such as "27" asks for a seventh chord) and which parts play and how.
/// Empty patterns leave a part out.
/// </summary>
internal sealed record Section(string Name, int Bars, string Chords)
{
    /// <summary>Kick, snare, closed hat and open hat: 16 steps each, 'x' hits, 'o' soft, '.' nothing.</summary>
    public string Kick = "", Snare = "", Hat = "", OpenHat = "";

    /// <summary>Bass: '1' the chord's root, '3' its third, '5' its fifth, '8' the root an octave up, '-' hold, '.' rest.</summary>
    public string Bass = "";

    /// <summary>Chord rhythm: 'x' strikes the chord (held to the next strike or rest), '-' holds, '.' rests. "x" alone: a pad held all bar.</summary>
    public string Pad = "";

    /// <summary>Arpeggio of the chord tones in sixteenths: 'x' plays the next tone, '.' rests.</summary>
    public string Arp = "";

    /// <summary>The lead melody: eighth notes, repeated when shorter than the section.</summary>
    public string Lead = "";

    /// <summary>Level of the lead (a softer echo of the tune in a break).</summary>
    public float LeadLevel = 1f;

    /// <summary>Fade over the section: 1 → 1 stays, 0 → 1 fades in, 1 → 0 fades out.</summary>
    public float FadeFrom = 1f, FadeTo = 1f;
}
