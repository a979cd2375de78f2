/*
 * Follows the music, effects and font settings from the stored preference through the toggle to
 * the mixer or the text, and the deletion of progress through its pop-up. MainMenu is loaded
 * before Settings, so the mixer already has its levels and progress exists when the settings open.
 * Toggles and buttons act at once when set or clicked from code, while keys need frames, which Tap
 * and Step provide. Each test owns a MenuWorld with its own data folder, so no preference carries
 * over to the next.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// Returns only the value; the result of GetFloat is ignored, so the name passed must be one
    /// the mixer knows.
    /// </summary>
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
        // Read before the settings open, so that the later comparison shows whether opening them
        // moved the level.
        float music = Mixer(world, Engine.Mixer.MusicVolume);

        world.Load("Settings");

        Assert.Equal(1, world.Prefs.GetInt(SettingsScript.MUSICPREF));
        Assert.Equal(1, world.Prefs.GetInt(SettingsScript.SOUNDEFFECTSPREF));
        // The font setting gets no stored default, unlike the other two: a missing key simply
        // reads as off.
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
        // Stored before the first scene loads, because the levels checked right after loading
        // MainMenu come from these values.
        world.Prefs.SetInt(SettingsScript.MUSICPREF, stored);
        world.Prefs.SetInt(SettingsScript.SOUNDEFFECTSPREF, stored);
        world.Prefs.SetInt(FontManager.DYSLEXICPREF, stored);
        world.Load("MainMenu");

        // -80 is the muted level for both groups. When on, music sits at -9 and effects at 0, so
        // the two need separate expectations.
        Assert.Equal(on ? -9f : -80f, Mixer(world, Engine.Mixer.MusicVolume));
        Assert.Equal(on ? 0f : -80f, Mixer(world, Engine.Mixer.SfxVolume));
        world.Load("Settings");
        var settings = world.Find<SettingsScript>();
        Assert.Equal(on, settings.toggleMusic!.IsOn);
        Assert.Equal(on, settings.toggleSoundEffects!.IsOn);
        Assert.Equal(on, settings.toggleFont!.IsOn);
        // Opening the settings does not flip the font setting through its toggle.
        Assert.Equal(on, FontManager.IsDyslexicFontOn(world.Prefs));
        Assert.Equal(on ? UiText.DyslexicFont : UiText.RegularFont, world.Runtime.FindByName("Title")!.GetComponent<UiText>()!.FontName);
    }

    [Fact]
    public void Toggling_music_off_mutes_it_and_is_stored()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Load("Settings");

        world.Find<SettingsScript>().toggleMusic!.IsOn = false;

        Assert.Equal(0, world.Prefs.GetInt(SettingsScript.MUSICPREF));
        Assert.Equal(-80f, Mixer(world, Engine.Mixer.MusicVolume));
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
        // Both values differ from what a first opening gives (font off, effects on), so a deletion
        // that also reset the preferences would show below.
        settings.toggleFont!.IsOn = true;
        settings.toggleSoundEffects!.IsOn = false;

        world.Button("Delete Button").Click();
        Assert.True(settings.IsPopUpShown);
        Assert.False(settings.settingsPanel!.ActiveSelf);
        // Opening the pop-up alone must leave progress as it is; only the confirm button deletes.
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
        // The return to the menu is a scene load that needs a frame to take place.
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

        // Two presses of Up bring the focus from where it starts to the delete button, which the
        // next check confirms.
        world.Tap(Key.Up);
        world.Tap(Key.Up);
        Assert.Equal("Delete Button", world.Runtime.Ui.Canvases[0].GameObject.GetComponentInChildren<MenuFocus>()!.Focused!.Name);
        world.Tap(Key.Enter);
        Assert.True(settings.IsPopUpShown);
        // The Enter that opened the pop-up must not also answer it.
        world.Step(2);
        Assert.True(settings.IsPopUpShown);

        // Nothing moved the focus inside the pop-up, so this Enter presses cancel and the level
        // stays completed.
        world.Tap(Key.Enter);
        Assert.False(settings.IsPopUpShown);
        Assert.True(world.Progress.GetLevel("A-1")!.completed);
        world.Step();

        // The focus is still on the delete button, so Enter opens the pop-up again. Left then
        // moves from cancel to confirm, and the last Enter deletes.
        world.Tap(Key.Enter);
        world.Step();
        world.Tap(Key.Left);
        world.Tap(Key.Enter);
        Assert.False(world.Progress.GetLevel("A-1")!.completed);
    }
}
