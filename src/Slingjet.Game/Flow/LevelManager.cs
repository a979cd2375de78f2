using System.Collections;
using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Flow;

/// <summary>
/// Persistent scene changer: fades out, records the target as the latest level (optionally restarting it from its
/// beginning), loads by build index and fades back in after every load. The first time the game heads for the
/// level after the story intro, the intro is loaded instead.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The scene changer of a runtime while it lives, or null; a destroyed one counts as absent.</summary>
    public static LevelManager? Instance(GameRuntime runtime) => Core.Singleton.Live<LevelManager>(runtime);

    /// <summary>Seconds of the fade-out before a load and of the fade-in after it.</summary>
    public float fadeTime = 1f;

    /// <summary>Build index of the level the intro precedes (the intro sits just below it); -1 when there is no intro.</summary>
    public int introSceneIndex = -1;

    private Action<Scene>? onSceneLoaded;

    protected override void OnCreate()
    {
        if (Instance(Runtime) != null)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        GameObject.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        // Subscribed here, not at creation: the load that brought this instance gets no fade-in from it.
        onSceneLoaded = OnSceneLoaded;
        Runtime.Scenes.SceneLoaded.Subscribe(onSceneLoaded);
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null) Runtime.Scenes.SceneLoaded.Unsubscribe(onSceneLoaded);
        Runtime.Services.Clear(this);
    }

    public void OnSceneLoaded(Scene scene) => FadeIn();

    public void FadeIn() => DarthFader.Instance(Runtime)?.FadeGameIn(fadeTime);

    /// <summary>The build index actually to load: the intro instead of its level the first time.</summary>
    public int GetIndexWithIntro(int sceneIndex)
    {
        if (sceneIndex != introSceneIndex || introSceneIndex <= 0) return sceneIndex;
        var progression = ProgressionManager.Instance(Runtime);
        if (progression == null || progression.GetIntroPlayed()) return sceneIndex;
        progression.SetIntroPlayed();
        return sceneIndex - 1;
    }

    public void LoadScene(int sceneIndex, bool loadingIndicator, bool resetLevel, bool fade)
    {
        int index = GetIndexWithIntro(sceneIndex);
        var progression = ProgressionManager.Instance(Runtime);
        var level = progression?.GetLevel(index);
        if (level != null)
        {
            if (resetLevel) progression!.ResetLevel(level);
            progression!.SetLatestLevel(level);
        }
        StartLoad(index, loadingIndicator, fade);
    }

    /// <summary>Loads the scene after the active one in build order; the latest level changes only with a reset.</summary>
    public void LoadNextScene(bool loadingIndicator, bool resetLevel, bool fade)
    {
        int active = Runtime.Scenes.ActiveScene?.BuildIndex ?? -1;
        int index = GetIndexWithIntro(active + 1);
        var progression = ProgressionManager.Instance(Runtime);
        var level = progression?.GetLevel(index);
        if (resetLevel && level != null)
        {
            progression!.ResetLevel(level);
            progression.SetLatestLevel(level);
        }
        StartLoad(index, loadingIndicator, fade);
    }

    private void StartLoad(int index, bool loadingIndicator, bool fade)
    {
        if (Runtime.Scenes.NameAt(index) == null)
        {
            // Past the end of the build list (the last level's "next"): say so rather than fade into nothing.
            Runtime.Log.Warning($"No scene at build index {index} (the list has {Runtime.Scenes.SceneCount}); the load was not started.");
            return;
        }
        float seconds = 0f;
        if (fade)
        {
            DarthFader.Instance(Runtime)?.FadeGameOut(fadeTime, loadingIndicator);
            seconds = fadeTime;
        }
        StartRoutine(LoadLevelAfterSeconds(index, seconds));
    }

    public IEnumerator LoadLevelAfterSeconds(int levelIndex, float seconds)
    {
        // A zero wait still gives the frame in which the load was asked for its end.
        if (seconds > 0f) yield return new WaitSeconds(seconds);
        else yield return null;
        if (Runtime.Scenes.NameAt(levelIndex) != null) Runtime.Scenes.LoadScene(levelIndex);
    }
}
