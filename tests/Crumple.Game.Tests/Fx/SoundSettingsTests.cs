/*
 * Checks how the three volumes travel between SoundSettings, the stored Preferences and the
 * running mixer. A volume is a whole percentage kept within 0 to 100, and the mixer receives the
 * square of its share as gain. Both settings classes are static, so each test works in a
 * preferences folder of its own and resets the volumes before and after.
 */
using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Storage;
using Crumple.Game.Fx;

namespace Crumple.Game.Tests.Fx;

public class SoundSettingsTests : GameTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crumple-sound-settings-" + Guid.NewGuid().ToString("N"));

    public SoundSettingsTests()
    {
        // The folder is redirected first, so that nothing after this line works on the user's own
        // preferences.
        Preferences.Folder = folder;
        SoundSettings.Reset();
    }

    public override void Dispose()
    {
        SoundSettings.Reset();
        Preferences.Folder = null;
        base.Dispose();
        // The folder may never have been created, as not every test saves.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looked up at each use instead of being cached, so it is the mixer of the engine now running.
    /// </summary>
    private static Mixer Mixer => EngineSystems.Get<Mixer>();

    [Fact]
    public void Without_stored_volumes_the_defaults_apply_and_reach_the_mixer()
    {
        SoundSettings.Load();
        Assert.Equal((100, 100, 100), (SoundSettings.MasterVolume, SoundSettings.EffectsVolume, SoundSettings.MusicVolume));
        Assert.Equal(1f, Mixer.MasterVolume);
        Assert.Equal(1f, Mixer.GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(1f, Mixer.GetGroupVolume(AudioGroup.Music));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.25f)]
    [InlineData(100, 1f)]
    [InlineData(-20, 0f)]
    [InlineData(250, 1f)]
    public void A_volume_is_heard_at_once_as_the_square_of_its_share_and_kept_only_when_saved(int set, float gain)
    {
        SoundSettings.MasterVolume = set;
        SoundSettings.EffectsVolume = set;
        SoundSettings.MusicVolume = set;
        // Out-of-range input is clamped, not rejected: -20 is kept as 0 and 250 as 100. The gain
        // follows from the kept value, so 50 gives 0.5² = 0.25.
        int kept = Math.Clamp(set, 0, 100);
        Assert.Equal(kept, SoundSettings.MasterVolume);
        Assert.Equal(gain, Mixer.MasterVolume, 4);
        Assert.Equal(gain, Mixer.GetGroupVolume(AudioGroup.Effects), 4);
        Assert.Equal(gain, Mixer.GetGroupVolume(AudioGroup.Music), 4);
        Assert.False(Preferences.HasKey("MasterVolume"));

        SoundSettings.Save();
        // Reloading before the reads makes them test what Save stored, not what the setters left
        // behind.
        Preferences.Reload();
        Assert.Equal(kept, Preferences.GetInt("MasterVolume"));
        Assert.Equal(kept, Preferences.GetInt("EffectsVolume"));
        Assert.Equal(kept, Preferences.GetInt("MusicVolume"));
    }

    [Fact]
    public void An_options_slider_is_heard_at_once()
    {
        SoundSettings.Load();
        Crumple.Game.UI.GameOptions.SetVolume("EffectsVolume", 50);
        Assert.Equal(50, SoundSettings.EffectsVolume);
        Assert.Equal(0.25f, Mixer.GetGroupVolume(AudioGroup.Effects), 4);
        // Moving one slider must leave the other volumes alone.
        Assert.Equal(1f, Mixer.MasterVolume);
    }

    [Fact]
    public void Loading_goes_back_to_the_kept_volumes_and_brings_stray_values_into_range()
    {
        Preferences.SetInt("MasterVolume", 70);
        Preferences.SetInt("EffectsVolume", 400);
        Preferences.SetInt("MusicVolume", -3);
        SoundSettings.Load();
        SoundSettings.MasterVolume = 10;
        SoundSettings.Load();
        // The unsaved 10 is gone after the second Load. The stored 70 returns with gain 0.7² =
        // 0.49, while 400 and -3 are pulled in to 100 and 0.
        Assert.Equal((70, 100, 0), (SoundSettings.MasterVolume, SoundSettings.EffectsVolume, SoundSettings.MusicVolume));
        Assert.Equal(0.49f, Mixer.MasterVolume, 4);
        Assert.Equal(0f, Mixer.GetGroupVolume(AudioGroup.Music));
    }
}
