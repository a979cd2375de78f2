using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// The settings scene: music, effects and font toggles and the music and effects volumes kept in the preference store
/// (apart from the save file, so deleting progress keeps them), deletion of all progress behind a pop-up, and the way
/// back.
/// </summary>
public sealed class SettingsScript : Component
{
    public const string MUSICPREF = AudioManager.MusicPrefKey;
    public const string SOUNDEFFECTSPREF = AudioManager.SoundEffectPrefKey;
    public const string MUSICVOLUMEPREF = AudioManager.MusicVolumePrefKey;
    public const string SOUNDEFFECTSVOLUMEPREF = AudioManager.SoundEffectVolumePrefKey;
    public const int MainMenuIndex = 0;

    public GameObject? settingsPanel;
    public GameObject? deleteProgressionPopUp;
    public UiToggle? toggleMusic;
    public UiToggle? toggleSoundEffects;
    public UiToggle? toggleFont;
    /// <summary>The volumes, 0-100 %, each beside its toggle.</summary>
    public UiSlider? sliderMusic;
    public UiSlider? sliderSoundEffects;
    /// <summary>The scene with the other settings (controls and the like), opened by name; absent when not listed.</summary>
    public string? moreSettingsScene;

    protected override void OnCreate()
    {
        var prefs = Runtime.Prefs;
        var fontManager = Runtime.FindFirst<FontManager>(includeInactive: true);
        if (fontManager != null) fontManager.canToggleFont = false;
        if (toggleFont != null) toggleFont.IsOn = FontManager.IsDyslexicFontOn(prefs);
        if (fontManager != null) fontManager.canToggleFont = true;

        if (prefs.HasKey(MUSICPREF)) { if (toggleMusic != null) toggleMusic.IsOn = prefs.GetInt(MUSICPREF) != 0; }
        else prefs.SetInt(MUSICPREF, 1);

        if (!prefs.HasKey(SOUNDEFFECTSPREF)) prefs.SetInt(SOUNDEFFECTSPREF, 1);
        else if (toggleSoundEffects != null) toggleSoundEffects.IsOn = prefs.GetInt(SOUNDEFFECTSPREF) != 0;
        // Shown as stored, without storing: a volume never moved stays unset, so the mixer keeps its default.
        sliderMusic?.SetValueWithoutNotify(AudioManager.StoredLevel(prefs, MUSICVOLUMEPREF));
        sliderSoundEffects?.SetValueWithoutNotify(AudioManager.StoredLevel(prefs, SOUNDEFFECTSVOLUMEPREF));
        ShowPanel(true);
    }

    public void ToggleMusic()
    {
        bool on = toggleMusic?.IsOn ?? true;
        Runtime.Prefs.SetInt(MUSICPREF, on ? 1 : 0);
        if (on) AudioManager.Instance(Runtime)?.EnableMusic();
        else AudioManager.Instance(Runtime)?.MuteMusic();
    }

    public void ToggleSoundEffects()
    {
        bool on = toggleSoundEffects?.IsOn ?? true;
        Runtime.Prefs.SetInt(SOUNDEFFECTSPREF, on ? 1 : 0);
        if (on) AudioManager.Instance(Runtime)?.EnableSFX();
        else AudioManager.Instance(Runtime)?.MuteSFX();
    }

    public void SetMusicVolume(float percent)
    {
        int level = StoreLevel(MUSICVOLUMEPREF, percent);
        AudioManager.Instance(Runtime)?.SetMusicLevel(level);
    }

    public void SetSoundEffectsVolume(float percent)
    {
        int level = StoreLevel(SOUNDEFFECTSVOLUMEPREF, percent);
        AudioManager.Instance(Runtime)?.SetSfxLevel(level);
    }

    /// <summary>Stores a slider's value as a whole per cent and returns it.</summary>
    private int StoreLevel(string key, float percent)
    {
        int level = Math.Clamp((int)MathF.Round(percent), 0, AudioManager.FullVolume);
        // A drag passes many values; the file is written only when one differs from what is stored.
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(key) || prefs.GetInt(key) != level) prefs.SetInt(key, level);
        return level;
    }

    public void ShowDeleteProgressionPopUp() => ShowPanel(false);

    public void DeleteProgression()
    {
        ProgressionManager.Instance(Runtime)?.DeleteProgression();
        ShowPanel(true);
    }

    public void CancelDeleteProgression() => ShowPanel(true);

    public void BackToMenu()
    {
        if (!SceneExit.TryLeave(this)) return;
        ProgressionManager.Instance(Runtime)?.SaveProgression();
        Runtime.Scenes.LoadScene(MainMenuIndex);
    }

    /// <summary>Whether the other settings scene is in the scene list (its button shows only then).</summary>
    public bool HasMoreSettings => moreSettingsScene != null && Runtime.Scenes.IndexOf(moreSettingsScene) >= 0;

    public void OpenMoreSettings()
    {
        if (!HasMoreSettings || !SceneExit.TryLeave(this)) return;
        ProgressionManager.Instance(Runtime)?.SaveProgression();
        Runtime.Scenes.LoadScene(moreSettingsScene!);
    }

    public bool IsPopUpShown => deleteProgressionPopUp.Exists() && deleteProgressionPopUp.ActiveSelf;

    private void ShowPanel(bool panel)
    {
        if (settingsPanel.Exists()) settingsPanel.SetActive(panel);
        if (deleteProgressionPopUp.Exists()) deleteProgressionPopUp.SetActive(!panel);
    }
}
