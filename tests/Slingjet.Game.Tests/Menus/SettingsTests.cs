/*
 * Checks that the settings screen, the stored preferences and the audio mixer agree with each
 * other, and that deleting progress needs a confirmation. A test either writes preferences before
 * "MainMenu" loads, to see stored values take effect at the start, or changes the controls on the
 * "Settings" scene and reads back preference and mixer. Mixer levels are in decibels: -80 is
 * silent, and at full volume music plays at -9 and effects at 0. A slider's percentage is an
 * amplitude, added to that level as 20 * log10(value / 100).
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Tests.Menus;

public class SettingsTests
{
    private static float Mixer(MenuWorld world, string parameter)
    {
        world.Runtime.Audio.Mixer.GetFloat(parameter, out float value);
        return value;
    }

    [Fact]
    public void First_opening_stores_music_and_effects_on_without_touching_the_mixer()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        // The level is read before the settings open, so the comparison below shows that storing
        // the defaults changes nothing one can hear. The font preference stays absent, and its
        // toggle reads as off.
        float music = Mixer(world, Engine.Mixer.MusicVolume);

        world.Load("Settings");

        Assert.Equal(1, world.Prefs.GetInt(SettingsScript.MUSICPREF));
        Assert.Equal(1, world.Prefs.GetInt(SettingsScript.SOUNDEFFECTSPREF));
        Assert.False(world.Prefs.HasKey(FontManager.DYSLEXICPREF));
        Assert.Equal(music, Mixer(world, Engine.Mixer.MusicVolume));
        var settings = world.Find<SettingsScript>();
        Assert.True(settings.toggleMusic!.IsOn);
        Assert.False(settings.toggleFont!.IsOn);
    }

    /// <summary>One rule for every setting: a non-zero stored value is on, for the toggle and for what it controls.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void A_stored_value_shows_and_acts_the_same_for_music_effects_and_font(int stored, bool on)
    {
        using var world = new MenuWorld();
        // Stored before the first load because the main menu already applies them: the mixer is
        // checked before the settings are ever opened. The cases 2 and -1 guard against code that
        // compares with 1 or tests for a positive number.
        world.Prefs.SetInt(SettingsScript.MUSICPREF, stored);
        world.Prefs.SetInt(SettingsScript.SOUNDEFFECTSPREF, stored);
        world.Prefs.SetInt(FontManager.DYSLEXICPREF, stored);
        world.Load("MainMenu");

        Assert.Equal(on ? -9f : -80f, Mixer(world, Engine.Mixer.MusicVolume));
        Assert.Equal(on ? 0f : -80f, Mixer(world, Engine.Mixer.SfxVolume));
        world.Load("Settings");
        var settings = world.Find<SettingsScript>();
        Assert.Equal(on, settings.toggleMusic!.IsOn);
        Assert.Equal(on, settings.toggleSoundEffects!.IsOn);
        Assert.Equal(on, settings.toggleFont!.IsOn);
        // Opening the settings does not flip the font setting through its toggle.
        Assert.Equal(on, FontManager.IsDyslexicFontOn(world.Prefs));
        // The scene's title is checked too, so the font setting has to reach the texts on screen
        // and not just the preference.
        Assert.Equal(on ? UiText.DyslexicFont : UiText.RegularFont, world.Runtime.FindByName("Title")!.GetComponent<UiText>()!.FontName);
    }

    [Fact]
    public void Toggling_music_off_mutes_it_and_is_stored()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Load("Settings");

        // Setting IsOn from code runs the same handler as a press would, so this one assignment
        // has to store 0 and mute the mixer.
        world.Find<SettingsScript>().toggleMusic!.IsOn = false;

        Assert.Equal(0, world.Prefs.GetInt(SettingsScript.MUSICPREF));
        Assert.Equal(-80f, Mixer(world, Engine.Mixer.MusicVolume));
    }

    [Fact]
    public void The_volume_sliders_set_the_mixer_levels_beside_the_toggles_which_keep_their_meaning()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Load("Settings");
        var settings = world.Find<SettingsScript>();
        Assert.Equal(100f, settings.sliderMusic!.Value);

        // Half the amplitude is 6 dB down from the level "on" plays at.
        settings.sliderMusic.Value = 50;
        // 20 * log10(0.5) is about -6.02, so music ends at about -15.02 dB. Effects at 25 end at
        // about -12.04 dB, as their full level is 0.
        Assert.Equal(-9f + 20f * MathF.Log10(0.5f), Mixer(world, Engine.Mixer.MusicVolume), 0.01f);
        Assert.Equal(50, world.Prefs.GetInt(SettingsScript.MUSICVOLUMEPREF));
        settings.sliderSoundEffects!.Value = 25;
        Assert.Equal(20f * MathF.Log10(0.25f), Mixer(world, Engine.Mixer.SfxVolume), 0.01f);

        // Off is silent whatever the volume; on again is the volume set.
        settings.toggleMusic!.IsOn = false;
        Assert.Equal(-80f, Mixer(world, Engine.Mixer.MusicVolume));
        // Moving the slider while music is off must not make it heard, yet the 80 has to be
        // remembered: switching on again gives -9 + 20 * log10(0.8), about -10.94 dB, and not the
        // earlier 50.
        settings.sliderMusic.Value = 80;
        Assert.Equal(-80f, Mixer(world, Engine.Mixer.MusicVolume));
        settings.toggleMusic.IsOn = true;
        Assert.Equal(-9f + 20f * MathF.Log10(0.8f), Mixer(world, Engine.Mixer.MusicVolume), 0.01f);
        // Zero needs a case of its own, because its logarithm is minus infinity; it becomes the
        // silent -80.
        settings.sliderSoundEffects.Value = 0;
        Assert.Equal(-80f, Mixer(world, Engine.Mixer.SfxVolume));

        // Keys move the focused slider in tenths, and its value is written beside it.
        var focus = settings.settingsPanel!.GetComponent<MenuFocus>()!;
        focus.FocusOn(settings.sliderMusic);
        world.Step(2);
        // The slider stood at 80, so one tap to the left gives 70. The text beside it is read
        // after a further frame.
        world.Tap(Key.Left);
        Assert.Equal(70f, settings.sliderMusic.Value);
        world.Step();
        Assert.Equal("70 %", world.Runtime.FindByName("Music Volume Value")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Values outside 0 to 100 are pulled to the nearer end: 250 plays and shows as 100, and -5 as
    /// 0, which is silent. The mixer is checked before the settings scene opens, so the limit holds
    /// at the start as well as on the slider.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    public void A_stored_volume_is_heard_from_the_start_and_shown_within_its_range(int stored, int level)
    {
        using var world = new MenuWorld();
        world.Prefs.SetInt(SettingsScript.MUSICVOLUMEPREF, stored);
        world.Load("MainMenu");

        float expected = level == 0 ? -80f : -9f + 20f * MathF.Log10(level / 100f);
        Assert.Equal(expected, Mixer(world, Engine.Mixer.MusicVolume), 0.01f);
        world.Load("Settings");
        world.Step();
        Assert.Equal(level, world.Find<SettingsScript>().sliderMusic!.Value);
        Assert.Equal(level + " %", world.Runtime.FindByName("Music Volume Value")!.GetComponent<UiText>()!.Text);
        // Opening the settings stores nothing it was not asked to.
        Assert.False(world.Prefs.HasKey(SettingsScript.SOUNDEFFECTSVOLUMEPREF));
    }

    [Fact]
    public void Progress_is_deleted_only_after_the_pop_up_confirms_and_the_settings_survive()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.GetLevel("A-1")!.completed = true;
        world.Progress.SaveProgression();
        world.Load("Settings");
        var settings = world.Find<SettingsScript>();
        // Both are moved away from their defaults first, so their preferences can show that
        // deleting progress leaves settings alone. The music value of 1 checked at the end was
        // stored when the scene opened.
        settings.toggleFont!.IsOn = true;
        settings.toggleSoundEffects!.IsOn = false;

        // The delete button itself erases nothing: it swaps the panel for the pop-up. The first
        // round is cancelled and must leave A-1 completed; the second is confirmed.
        world.Button("Delete Button").Click();
        Assert.True(settings.IsPopUpShown);
        Assert.False(settings.settingsPanel!.ActiveSelf);
        Assert.True(world.Progress.GetLevel("A-1")!.completed);
        world.Button("Cancel Delete Button").Click();
        Assert.False(settings.IsPopUpShown);
        Assert.True(world.Progress.GetLevel("A-1")!.completed);

        world.Button("Delete Button").Click();
        world.Button("Confirm Delete Button").Click();
        Assert.False(world.Progress.GetLevel("A-1")!.completed);
        Assert.True(settings.settingsPanel.ActiveSelf);
        Assert.Equal(1, world.Prefs.GetInt(FontManager.DYSLEXICPREF));
        Assert.Equal(0, world.Prefs.GetInt(SettingsScript.SOUNDEFFECTSPREF));
        Assert.Equal(1, world.Prefs.GetInt(SettingsScript.MUSICPREF));

        settings.BackToMenu();
        world.Step();
        Assert.Equal("MainMenu", world.Active);
    }

    [Fact]
    public void Keys_reach_the_pop_up_only_and_its_focus_starts_on_cancel()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.GetLevel("A-1")!.completed = true;
        world.Load("Settings");
        var settings = world.Find<SettingsScript>();

        // Two steps up bring the focus from where it starts to the delete button. The name is
        // checked so that the Enter that follows is known to press the right one.
        world.Tap(Key.Up);
        world.Tap(Key.Up);
        Assert.Equal("Delete Button", world.Runtime.Ui.Canvases[0].GameObject.GetComponentInChildren<MenuFocus>()!.Focused!.Name);
        world.Tap(Key.Enter);
        Assert.True(settings.IsPopUpShown);
        // The Enter that opened the pop-up must not also answer it.
        world.Step(2);
        Assert.True(settings.IsPopUpShown);

        // The pop-up's focus starts on cancel, so a hasty Enter closes it and the progress stays.
        world.Tap(Key.Enter);
        Assert.False(settings.IsPopUpShown);
        Assert.True(world.Progress.GetLevel("A-1")!.completed);
        world.Step();

        // The focus is still on the delete button after cancelling, so Enter opens the pop-up
        // again. Confirming takes a deliberate step to the left first.
        world.Tap(Key.Enter);
        world.Step();
        world.Tap(Key.Left);
        world.Tap(Key.Enter);
        Assert.False(world.Progress.GetLevel("A-1")!.completed);
    }
}
