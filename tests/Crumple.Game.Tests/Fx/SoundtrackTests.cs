/*
 * Drives the music strip through its buttons and slider and listens to the mix to learn which
 * track is playing. Strip builds a scene whose tracks are short tones of different pitch, and
 * Playing recognises a track by the band that holds most of the latest sound. Tests therefore let
 * a few frames pass after an action before they listen. Checks of the state, such as the track
 * index, need no such wait.
 */
using System.Numerics;
using Crumple.Content.Player;
using Crumple.Engine.Audio;
using Crumple.Engine.Scenes;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Fx;

public class SoundtrackTests : GameTest
{
    /// <summary>
    /// The pitches lie an octave apart, so the bands of 10 % either side that Playing uses do not
    /// overlap: 360-440, 720-880 and 1440-1760 Hz.
    /// </summary>
    private static readonly float[] Pitches = [400f, 800f, 1600f];
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f);

    /// <summary>The driving scenes' music strip with three short tracks, each a tone of its own.</summary>
    private static SoundtrackManager Strip(int tracks = 3)
    {
        var scene = SceneManager.CreateEmpty("Music");
        // Takes at most three tracks, since each needs an entry in Pitches. At a quarter of a
        // second each, a whole round fits into a short test.
        var clips = Enumerable.Range(0, tracks).Select(i => SoundTestBed.Tone("Track " + i, Pitches[i], 0.25f)).ToList();
        var root = SoundtrackStrip.Create(clips);
        scene.Add(root);
        return root.GetComponent<SoundtrackManager>()!;
    }

    private static Vector4 MuteColor(SoundtrackManager m) => m.muteButton!.GetComponent<Crumple.Engine.UI.Image>()!.Color;

    /// <summary>Which track's tone fills the last fifteenth of a second of the mix (−1: none).</summary>
    private static int Playing(MixRecorder mix)
    {
        // Before that much sound has been recorded the start is negative; Window clamps it and
        // returns what there is.
        var window = mix.Window(mix.Count - mix.Rate / 15, mix.Rate / 15);
        double best = 0;
        int index = -1;
        for (int i = 0; i < Pitches.Length; i++)
        {
            double share = MixRecorder.BandShare(window, mix.Rate, Pitches[i] * 0.9, Pitches[i] * 1.1);
            if (share > best)
            {
                best = share;
                index = i;
            }
        }
        // A track must hold more than half the energy, so a blend with no clear winner counts as
        // none. Silence gives a share of 0 and also ends as -1.
        return best > 0.5 ? index : -1;
    }

    [Fact]
    public void Music_starts_muted_and_only_the_toggle_shows_until_it_is_pressed()
    {
        var music = Strip();
        using var mix = new MixRecorder();
        Frames(60);

        Assert.True(music.IsMuted);
        // Compared with exactly zero: muted music must add nothing to the mix, not merely be
        // quiet.
        Assert.Equal(0.0, MixRecorder.Rms(mix.Window(0, mix.Count)));
        Assert.Equal(Red, MuteColor(music));
        Assert.False(music.volumeSlider!.SceneObject.ActiveSelf);
        Assert.False(music.nextButton!.SceneObject.ActiveSelf);
        Assert.False(music.previousButton!.SceneObject.ActiveSelf);
        Assert.False(music.trackLabel!.SceneObject.ActiveSelf);
        Assert.True(music.muteButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.5f, music.volumeSlider.Value);
        Assert.Equal(0.5f, music.AudioSource!.Volume);
        Assert.Equal(AudioGroup.Music, music.AudioSource.Group);

        music.muteButton.Click();
        // At 60 frames a second five frames last 0.083 s, longer than the 0.067 s that Playing
        // examines, so the silence before the click is out of its window.
        Frames(5);
        Assert.False(music.IsMuted);
        Assert.Equal(Green, MuteColor(music));
        Assert.True(music.volumeSlider.SceneObject.ActiveSelf && music.nextButton.SceneObject.ActiveSelf && music.previousButton.SceneObject.ActiveSelf);
        // The first track heard is the second in the list, and its name shows.
        Assert.Equal(1, music.CurrentClipIndex);
        Assert.True(music.trackLabel.SceneObject.ActiveSelf);
        Assert.Equal("Track 1", music.trackLabel.Value);
        Assert.Equal(1, Playing(mix));
    }

    [Fact]
    public void Tracks_follow_one_another_in_a_loop_and_next_and_previous_wrap()
    {
        var music = Strip();
        using var mix = new MixRecorder();
        Frames(2);
        music.ToggleMute();
        var order = new List<int> { music.CurrentClipIndex };
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            // Notes the index only when it changes. Sixty frames last about a second, time for the
            // three changes expected below.
            if (music.CurrentClipIndex != order[^1]) order.Add(music.CurrentClipIndex);
        }
        // Only the first four entries are compared, because one more change may fall at the end of
        // the run.
        Assert.Equal([1, 2, 0, 1], order.Take(4));

        // From whatever is playing: next, next, previous, previous, previous walk round both ways.
        int start = music.CurrentClipIndex;
        var steps = new List<int>();
        // No frame runs between the clicks, so a track cannot end by itself and disturb the walk.
        // Starting from 1 the steps are 2, 0, 2, 1, 0.
        foreach (bool next in new[] { true, true, false, false, false })
        {
            (next ? music.nextButton! : music.previousButton!).Click();
            steps.Add(music.CurrentClipIndex);
        }
        Assert.Equal([(start + 1) % 3, (start + 2) % 3, (start + 1) % 3, start, (start + 2) % 3], steps);
        Frames(5);
        Assert.Equal(steps[^1], Playing(mix));
    }

    [Fact]
    public void The_slider_sets_the_music_level_but_not_while_muted()
    {
        var music = Strip(1);
        using var mix = new MixRecorder();
        Frames(2);
        music.volumeSlider!.Value = 0.9f;
        // The slider moved while muted, yet the source keeps its starting level of 0.5.
        Assert.Equal(0.5f, music.AudioSource!.Volume);

        music.ToggleMute();
        music.volumeSlider.Value = 1f;
        // Six frames are 0.1 s, three times the window measured next, so that window holds only
        // sound at the new level.
        Frames(6);
        double loud = MixRecorder.Rms(mix.Window(mix.Count - mix.Rate / 30, mix.Rate / 30));
        music.volumeSlider.Value = 0.25f;
        Frames(6);
        double quiet = MixRecorder.Rms(mix.Window(mix.Count - mix.Rate / 30, mix.Rate / 30));
        // Here the level follows the slider in proportion, a quarter for a quarter, unlike the
        // squared volumes of SoundSettings. Using the ratio leaves out the tone's own loudness.
        Assert.Equal(0.25, quiet / loud, 2);
    }

    [Fact]
    public void Muting_pauses_and_unmuting_starts_the_next_track_from_its_beginning()
    {
        var music = Strip();
        using var mix = new MixRecorder();
        Frames(2);
        music.ToggleMute();
        Frames(5);
        music.ToggleMute();
        Assert.True(music.AudioSource!.IsPaused);
        // Indexes start again from zero after Clear, so the window below skips one frame by
        // starting at Rate / 60. Its length is too large by that much, and Window clamps it.
        mix.Clear();
        Frames(10);
        // (The first frame still carries the limiter's look-ahead of what played before.)
        Assert.Equal(0.0, MixRecorder.Rms(mix.Window(mix.Rate / 60, mix.Count)));

        music.ToggleMute();
        // The first unmuting moved from track 0 to 1, and this one moves on to 2 instead of
        // resuming 1.
        Assert.Equal(2, music.CurrentClipIndex);
        // Read before another frame runs, so the time shows where the track starts, not how far it
        // has played.
        Assert.True(music.AudioSource.Time < 0.01f);
        Frames(5);
        Assert.Equal(2, Playing(mix));
    }

    [Fact]
    public void With_no_tracks_unmuting_plays_nothing_and_nothing_fails()
    {
        // With an empty list there is no index to step to or wrap round, so both buttons are
        // pressed as well as the toggle.
        var music = Strip(0);
        using var mix = new MixRecorder();
        Frames(2);
        music.ToggleMute();
        music.nextButton!.Click();
        music.previousButton!.Click();
        Frames(30);
        Assert.False(music.IsMuted);
        Assert.Equal(0.0, MixRecorder.Rms(mix.Window(0, mix.Count)));
        // Not throwing is not enough: a failure that was only logged as an error must not have
        // happened either.
        Assert.Equal(0, LogSink.Count(Crumple.Engine.Diagnostics.LogLevel.Error));
    }
}
