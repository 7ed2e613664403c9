/*
 * Describes three songs as data and turns each into a stereo clip that the sequencer can render on
 * demand. The first read of the track list wraps each song with its name and a length worked out
 * from tempo and bars, plus a delegate that does the synthesis. When that delegate runs, the
 * sections are played in listed order, bar by bar, and overlapping parts are summed into one mix.
 * Drum, bass, pad and arpeggio patterns restart at each bar, while a lead tune runs on across its
 * section. Chords are scale degrees counted from the song's root but tunes are absolute note
 * names, so a change of root or scale moves the accompaniment and leaves the lead where it was.
 */
using Crumple.Engine.Audio;

namespace Crumple.Content.Audio;

/// <summary>
/// The game's music: three pieces of about a minute and a half for the soundtrack player, written for the
/// <see cref="Sequencer"/>. Each is built in the background when it is first played (or queued next), so the
/// music costs nothing until the player turns it on.
/// </summary>
internal static class Soundtrack
{
    /// <summary>
    /// Null until the list is first read, then kept so later reads get the same clips. Filling it
    /// in an initialiser here would fail: static fields are set in textual order, so the songs
    /// declared further down would still be null when Track reads their names.
    /// </summary>
    private static AudioClip[]? tracks;

    /// <summary>The tracks in playing order.</summary>
    public static IReadOnlyList<AudioClip> Tracks => tracks ??= [Track(OpenRoad), Track(NightShift), Track(ScrapYard)];

    /// <summary>
    /// The length is computed at once, but the samples only when the delegate runs. Both read the
    /// same mutable song, so its tempo and sections must not change in between, or the stated
    /// length and the rendered buffer would differ. Open Road has 44 bars of 16 steps at 3934
    /// samples, plus a 64000-sample tail: 2833536 frames, about 88.5 seconds.
    /// </summary>
    public static AudioClip Track(Song song) =>
        new(song.Name, Sequencer.Frames(song), 2, Sequencer.Rate, () => Sequencer.Render(song));

    /// <summary>
    /// Hits on steps 0, 4, 8 and 12, one per beat. As a kick pattern it also drives the ducking:
    /// each hit drops the pads to 0.55 and the bass to 0.82 of their level, recovering over a
    /// quarter of a second. The section's fade does not scale that dip.
    /// </summary>
    private const string FourOnTheFloor = "x...x...x...x...";
    /// <summary>
    /// Hits on steps 4 and 12, the second and fourth beats.
    /// </summary>
    private const string BackBeat = "....x.......x...";

    // The tunes of the three choruses, eighth notes over their eight-bar chord loops.
    private const string OpenRoadTune =
        "E5 - A4 C5 E5 - D5 C5 C5 - A4 - F4 - A4 C5 G5 - E5 - C5 D5 E5 G5 D5 - - B4 G4 - - . " +
        "E5 - A5 - G5 E5 - D5 C5 - D5 C5 A4 - C5 - E5 - G5 E5 D5 C5 D5 E5 D5 - - - B4 - D5 -";

    /// <summary>
    /// Holds 64 tokens, eight per bar, so it fills a Theme once while the four chords go round
    /// twice; one token more or less shifts all later notes against the harmony. The space ending
    /// the first string matters, as a joined ".B4" would make Note throw. "B4 - - -" lasts four
    /// eighths, 40000 samples at this tempo, of which 92% sound.
    /// </summary>
    private const string NightShiftTune =
        "B4 - - - G4 - A4 B4 A4 - - - F#4 - D4 - G4 - - - E4 - G4 A4 F#4 - - - - - . . " +
        "B4 - - - D5 - B4 - A4 - - - D5 - F#5 - E5 - D5 - B4 - G4 - A4 - - - - - . .";

    /// <summary>
    /// Also 64 tokens, fitted bar by bar to "3 7 1 4", which is F, C, Dm, G from this root. A '.'
    /// ends a note where '-' would lengthen it: the first C5 gets one eighth, 8888 samples, and
    /// sounds for 8176.
    /// </summary>
    private const string ScrapYardTune =
        "A4 C5 . A4 F4 . G4 A4 G4 - E4 . C4 . E4 G4 F4 - A4 . D5 C5 A4 . B4 - - G4 . D4 G4 - " +
        "C5 - A4 C5 . F5 E5 C5 E5 - D5 C5 G4 - . . D5 - C5 A4 F4 . A4 C5 D5 - - - B4 - G4 .";

    /// <summary>Bright driving pop in A minor, 122 bpm: Am F C G under a square-wave tune.</summary>
    public static readonly Song OpenRoad = new()
    {
        Name = "Open Road",
        Bpm = 122f,
        Root = 45,
        Scale = Song.Minor,
        PadBrightness = 2200f,
        LeadVoice = 0,
        Seed = 3,
        Sections =
        [
            new("Intro", 4, "1 6 3 7") { Pad = "x", Hat = "..x...x...x...x.", FadeFrom = 0f },
            new("Verse", 8, "1 6 3 7")
            {
                Kick = FourOnTheFloor, Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", OpenHat = "..............x.",
                Bass = "1.1.1.1.1.1.5.8.", Pad = "x",
            },
            new("Chorus", 8, "1 6 3 7")
            {
                Kick = FourOnTheFloor, Snare = "....x.......x..o", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..x...x...x...x.",
                Bass = "1.18.1.1.1.18.5.", Pad = "x",
                Lead = OpenRoadTune,
            },
            new("Climb", 8, "4 5 1 1")
            {
                Kick = FourOnTheFloor, Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", Bass = "1.1.1.1.1.1.5.8.",
                Pad = "x", Arp = "x.x.x.x.x.x.x.x.",
            },
            new("Break", 4, "6 7 1 1")
            {
                Pad = "x", Hat = "..o...o...o...o.", LeadLevel = 0.6f,
                Lead = "A4 - - - C5 - - - B4 - - - G4 - - - A4 - - - - - - - E4 - - - - - - -",
            },
            new("Chorus", 8, "1 6 3 7")
            {
                Kick = FourOnTheFloor, Snare = "....x.......x..o", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..x...x...x...x.",
                Bass = "1.18.1.1.1.18.5.", Pad = "x", Arp = "x.x.x.x.x.x.x.x.",
                Lead = OpenRoadTune,
            },
            new("Outro", 4, "1 6 3 7") { Kick = FourOnTheFloor, Hat = "..x...x...x...x.", Pad = "x", FadeTo = 0f },
        ],
    };

    /// <summary>Night-time synthwave in E minor, 96 bpm: Em D C D, pulsing octave bass, a singing saw lead.</summary>
    public static readonly Song NightShift = new()
    {
        Name = "Night Shift",
        Bpm = 96f,
        Root = 40,
        Scale = Song.Minor,
        PadBrightness = 1500f,
        LeadVoice = 1,
        Seed = 5,
        Sections =
        [
            new("Intro", 4, "1 7 6 7") { Pad = "x", Arp = "x.x.x.x.x.x.x.x.", FadeFrom = 0f },
            new("Drive", 8, "1 7 6 7")
            {
                Kick = "x.......x.....x.", Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", Bass = "1.8.1.8.1.8.1.8.",
                Pad = "x", Arp = "x.x.x.x.x.x.x.x.",
            },
            new("Theme", 8, "1 7 6 7")
            {
                Kick = "x.......x.....x.", Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", OpenHat = "......x.......x.",
                Bass = "1.8.1.8.1.8.1.8.", Pad = "x",
                Lead = NightShiftTune,
            },
            new("Bridge", 8, "6 7 1 5")
            {
                Kick = "x.......x.......", Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", Bass = "1...1...1...1.1.",
                Pad = "x", Arp = "x.x.x.x.x.x.x.x.",
            },
            new("Break", 4, "6 7 6 7")
            {
                Pad = "x", LeadLevel = 0.6f,
                Lead = "E5 - - - - - D5 - C5 - - - - - B4 - E5 - - - G5 - - - F#5 - - - - - - -",
            },
            new("Theme", 8, "1 7 6 7")
            {
                Kick = "x.......x.....x.", Snare = BackBeat, Hat = "x.x.x.x.x.x.x.x.", OpenHat = "......x.......x.",
                Bass = "1.8.1.8.1.8.1.8.", Pad = "x", Arp = "x.x.x.x.x.x.x.x.",
                Lead = NightShiftTune,
            },
            new("Outro", 4, "1 7 6 7") { Pad = "x", Arp = "x.x.x.x.x.x.x.x.", FadeTo = 0f },
        ],
    };

    /// <summary>A funky workshop groove in D dorian, 108 bpm: Dm7 G7 stabs, slap-ish bass, a plucked tune.</summary>
    public static readonly Song ScrapYard = new()
    {
        Name = "Scrap Yard",
        Bpm = 108f,
        Root = 38,
        Scale = Song.Dorian,
        PadBrightness = 2600f,
        LeadVoice = 2,
        Seed = 7,
        Sections =
        [
            new("Intro", 4, "17 17 47 47") { Kick = "x..x..x...x..x..", Hat = "xoxoxoxoxoxoxoxo", FadeFrom = 0f },
            new("Groove", 8, "17 17 47 47")
            {
                Kick = "x..x..x...x..x..", Snare = "....x..o....x..o", Hat = "xoxoxoxoxoxoxoxo",
                Bass = "1..1..8.5..1.3..", Pad = "..x...x...x..x..",
            },
            new("Tune", 8, "3 7 1 4")
            {
                Kick = "x..x..x...x..x..", Snare = "....x..o....x..o", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..............x.",
                Bass = "1..1..8.5..1.3..", Pad = "..x...x...x..x..",
                Lead = ScrapYardTune,
            },
            new("Groove", 8, "17 17 47 47")
            {
                Kick = "x..x..x...x..x..", Snare = "....x..o....x..o", Hat = "xoxoxoxoxoxoxoxo",
                Bass = "1..1..8.5..1.3..", Pad = "..x...x...x..x..", Arp = "x.xxx.xxx.xxx.xx",
            },
            new("Break", 4, "3 7 1 4")
            {
                Pad = "x", Hat = "..o...o...o...o.", LeadLevel = 0.7f,
                Lead = "A4 - - - - - C5 - G4 - - - - - E4 - F4 - - - A4 - - - B4 - - - - - - -",
            },
            new("Tune", 8, "3 7 1 4")
            {
                Kick = "x..x..x...x..x..", Snare = "....x..o....x..o", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..............x.",
                Bass = "1..1..8.5..1.3..", Pad = "..x...x...x..x..", Arp = "x.xxx.xxx.xxx.xx",
                Lead = ScrapYardTune,
            },
            new("Outro", 4, "17 17 47 47") { Kick = "x..x..x...x..x..", Hat = "xoxoxoxoxoxoxoxo", Bass = "1..1..8.5..1.3..", FadeTo = 0f },
        ],
    };
}
